using Tamborin.Engine;

namespace Tamborin.Game.Tests.Scenes;

/// <summary>A test that opens a window: skipped without a display, except under CI (CI=true), where it fails.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!DisplayCheck.HasDisplay && !ci) Skip = "window test skipped: " + DisplayCheck.NoDisplayMessage;
    }
}
