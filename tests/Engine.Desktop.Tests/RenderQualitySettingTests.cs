/*
 * Checks how the render quality choice is kept in Prefs and read back, including stored text that
 * names no choice.
 */
namespace Tamborin.Engine.Tests.Desktop;

public sealed class RenderQualitySettingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(null, RenderQuality.Auto)]
    [InlineData("High", RenderQuality.High)]
    [InlineData("Low", RenderQuality.Low)]
    [InlineData("Auto", RenderQuality.Auto)]
    [InlineData("Ultra", RenderQuality.Auto)]
    [InlineData("7", RenderQuality.Auto)]
    [InlineData("high", RenderQuality.Auto)]
    public void The_stored_choice_is_read_and_anything_else_means_Auto(string? stored, RenderQuality expected)
    {
        // The null row writes nothing and so tests a missing entry.
        if (stored is not null) Prefs.SetString(RenderQualitySetting.StoreKey, stored);
        Assert.Equal(expected, RenderQualitySetting.Current);
    }

    [Fact]
    public void Apply_stores_the_choice_by_name()
    {
        RenderQualitySetting.Apply(RenderQuality.Low);
        // The key is spelled out, so renaming it, which would lose stored choices, fails here.
        Assert.Equal("Low", Prefs.GetString("RenderQuality"));
        Assert.Equal(RenderQuality.Low, RenderQualitySetting.Current);
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderQualitySetting.Apply((RenderQuality)9));
    }
}
