using System.Globalization;
using System.Text;
using Tamborin.Engine;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Play;

/// <summary>
/// A headless game with one song (id 5001) whose chart, road script and silent music are made by the test,
/// the game scene and the screen templates registered, and a returning player (so the song's own chart plays).
/// </summary>
internal sealed class PlayWorld : IDisposable
{
    public const int SongId = 5001;

    public PlayWorld(float songSeconds, IEnumerable<(float time, BlockType type, int posX)> notes, string roadRows = "")
    {
        World = new TestWorld();
        World.Table("songdata",
            "SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum\n" +
            $"{SongId},1,Test Song,Tests,cover,track{SongId},audition,0,0,1,1,0,0,0\n");
        var chart = new StringBuilder("time,type,pos_x\n");
        foreach (var (time, type, posX) in notes)
            chart.Append(CultureInfo.InvariantCulture, $"{(int)MathF.Round(time * 1000f)},{(int)type},{posX + 256}\n");
        World.Table(SongId.ToString(CultureInfo.InvariantCulture), chart.ToString());
        World.Table("track" + SongId, "time,type,grade,decor\n0,,,0\n" + roadRows);
        Runtime.Resources.RegisterAsset("Audios/" + SongId, AudioClip.Create("song", (int)(songSeconds * 1000), 1, 1000));
        GameSceneBuilder.Register(Runtime);
        FlowScenes.Register(Runtime);
        RecordDataManager.Instance!.Save(RecordDataManager.PlayGameCountKey, 1);
    }

    public TestWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Runtime Runtime => Host.Runtime;
    public GameDataManager Data => GameDataManager.Instance;
    public BlockGenerator Spawner => BlockGenerator.Instance!;
    public CarController Car => CarController.Instance!;
    public float MusicTime => BlockGenerator.MusicTime;

    /// <summary>Starts the run as the song list does and steps until it plays (or waits for its start, without autoStart).</summary>
    public GamePlayUI Start() => RunStart.Begin(Host, SongId);

    public void RunUntilMusic(float seconds) => Assert.True(Host.RunUntil(() => MusicTime >= seconds, seconds + 5f));

    public void Dispose()
    {
        World.Dispose();
    }
}
