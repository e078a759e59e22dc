using Tamborin.Engine;

namespace Tamborin;

/// <summary>A block on the road: its object, its note's time, the pool tag it came from and its kind.</summary>
public readonly record struct ActiveBlock(GameObject go, float noteTime, string tag, BlockType type);
