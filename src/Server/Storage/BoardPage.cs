namespace Tamborin.Server.Storage;

/// <summary>A page of a board and the number of rows the whole board holds.</summary>
public sealed record BoardPage(IReadOnlyList<BoardRow> Rows, int Total);
