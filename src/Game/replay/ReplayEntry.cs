namespace Tamborin;

/// <summary>A replay kept in the library: its file and its header.</summary>
public sealed record ReplayEntry(string Path, ReplayHeader Header);
