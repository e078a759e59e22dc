namespace Tamborin;

/// <summary>One content file as the server's manifest lists it: its length and SHA-256 (lower-case hex).</summary>
public sealed record ManifestEntry(long Length, string Sha256);
