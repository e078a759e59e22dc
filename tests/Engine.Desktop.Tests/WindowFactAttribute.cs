namespace Tamborin.Engine.Tests.Desktop;

/// <summary>
/// A test that opens a window. Without a display it is skipped on a developer's machine, but under CI
/// (CI=true) it runs and fails, so a broken CI display cannot pass silently.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay && !IsCi) Skip = "window test skipped: " + DisplayCheck.NoDisplayMessage;
    }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Call first in a window test: fails under CI when there is no display.</summary>
    public static void RequireDisplay()
    {
        if (!DisplayCheck.HasDisplay) Assert.Fail("CI=true but there is no display for the window tests: " + DisplayCheck.NoDisplayMessage);
    }
}
