using Tamborin.Engine;

namespace Tamborin.Game.Tests.UI;

/// <summary>A test that opens a window: skipped without a display unless under CI (CI=true), where it must run.</summary>
public sealed class HubWindowFactAttribute : FactAttribute
{
    public HubWindowFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!DisplayCheck.HasDisplay && !ci) Skip = "window test skipped: " + DisplayCheck.NoDisplayMessage;
    }
}
