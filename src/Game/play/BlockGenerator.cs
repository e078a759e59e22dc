using Tamborin.Engine;

namespace Tamborin;

/// <summary>Turns the note chart into pooled blocks on the road and lays the coin rows after the song's end.</summary>
public sealed class BlockGenerator : MonoSingleton<BlockGenerator>
{
    /// <summary>Offsets after the song's end at which coin rows stand; the last one also times the final door.</summary>
    public List<float> goldShowList = new() { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f };

    public BlockGenerator() => _isPersistent = false;
}
