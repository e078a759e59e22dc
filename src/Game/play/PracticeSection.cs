namespace Tamborin;

/// <summary>One passage of a song on the practice timeline: from a teleport door or a change of scenery to the next.</summary>
public sealed record PracticeSection(double Start, double End, string Name, RoadResType Scenery);
