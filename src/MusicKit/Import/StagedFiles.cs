namespace Tamborin.MusicKit.Import;

/// <summary>
/// Files written under temporary names beside their places and moved into place together, in the order
/// staged; on failure the temporary files and whatever had already been moved in are removed again.
/// </summary>
internal sealed class StagedFiles : IDisposable
{
    private readonly List<(string Temporary, string Final)> _staged = [];
    private readonly List<string> _placed = [];
    private bool _committed;

    public void Add(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = $"{full}.{Guid.NewGuid():N}.tmp";
        _staged.Add((temporary, full));
        File.WriteAllBytes(temporary, bytes);
    }

    public void Add(string path, string text) => Add(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Moves every file into place; a file already there is replaced.</summary>
    public void Commit()
    {
        foreach (var (temporary, final) in _staged)
        {
            File.Move(temporary, final, overwrite: true);
            _placed.Add(final);
        }
        _committed = true;
    }

    /// <summary>Without a commit, nothing stays behind: no temporary file and none of the files moved in so far.</summary>
    public void Dispose()
    {
        if (_committed) return;
        foreach (var (temporary, _) in _staged) TryDelete(temporary);
        foreach (var placed in _placed) TryDelete(placed);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
