// Stand-in until the name pool is in the game project; tests fill Names.
namespace Tamborin;

public sealed class RankUserNameEntity : Singleton<RankUserNameEntity>
{
    public List<string> Names { get; } = new();

    public bool IsReady => Names.Count > 0;

    public string GetRandomName() => Names.Count == 0 ? "Player" : Names[Random.Shared.Next(Names.Count)];
}
