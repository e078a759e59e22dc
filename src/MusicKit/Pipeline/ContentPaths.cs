namespace Tamborin.MusicKit.Pipeline;

/// <summary>
/// Where the build writes. Packaged resources mirror the game's resource paths ("datas/1001",
/// "Audios/1001", "SpriteAtlases/HeadIcon"); the content folder mirrors the song server's URLs
/// ("mp3/1010.mp3", "song/1010.csv"), which are also the paths under a player's data folder.
/// </summary>
internal sealed class ContentPaths(string assets, string content)
{
    public string Assets { get; } = assets;
    public string Content { get; } = content;
    public string Datas => Path.Combine(Assets, "datas");
    public string Audios => Path.Combine(Assets, "Audios");
    public string Atlases => Path.Combine(Assets, "SpriteAtlases");

    public string Table(string name) => Path.Combine(Datas, name + ".csv");
    public string PackagedAudio(string name) => Path.Combine(Audios, name + ".ogg");
    /// <summary>Downloaded music keeps the ".mp3" name the game asks for; the game detects Ogg from the content.</summary>
    public string ServedAudio(string name) => Path.Combine(Content, "mp3", name + ".mp3");
    public string ServedTable(string name) => Path.Combine(Content, "song", name + ".csv");
}
