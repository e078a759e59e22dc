namespace Tamborin;

/// <summary>How many objects of a pool tag to create before a run.</summary>
public sealed class PoolPreloadConfig
{
    public string tag = string.Empty;
    public int count;

    public PoolPreloadConfig() { }

    public PoolPreloadConfig(string tag, int count)
    {
        this.tag = tag;
        this.count = count;
    }
}
