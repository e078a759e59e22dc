namespace Tamborin.Testing;

/// <summary>A JSON answer of the loopback server.</summary>
public sealed record LoopbackAnswer(int Code, string Body, string Reason = "OK");
