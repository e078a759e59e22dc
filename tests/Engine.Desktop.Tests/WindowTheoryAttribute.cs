namespace Tamborin.Engine.Tests.Desktop;

/// <summary>A table of window tests: skipped without a display unless under CI (see <see cref="WindowFactAttribute"/>).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay && !WindowFactAttribute.IsCi) Skip = "window test skipped: " + DisplayCheck.NoDisplayMessage;
    }
}
