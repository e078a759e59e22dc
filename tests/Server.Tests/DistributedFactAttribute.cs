namespace Tamborin.Server.Tests;

/// <summary>A test that needs the PostgreSQL and Redis servers named in the environment; skipped, saying so, when they are not set.</summary>
public sealed class DistributedFactAttribute : FactAttribute
{
    public DistributedFactAttribute()
    {
        if (!SharedBackends.Available)
            Skip = SharedBackends.MissingMessage;
    }
}
