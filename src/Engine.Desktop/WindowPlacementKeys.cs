namespace Tamborin.Engine;

/// <summary>The store keys under which the window host remembers its placement between runs.</summary>
public sealed record WindowPlacementKeys(string Width, string Height, string X, string Y, string Monitor, string Fullscreen);
