/*
 * Checks that OnlineOptions.FromSettings takes its values from the current GameSettings, first
 * with nothing set and then with command line settings loaded over them.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

public sealed class OnlineOptionsTests
{
    [Fact]
    public void DefaultsSendNothingBeyondThisMachine()
    {
        using var host = new HeadlessHost();
        var o = OnlineOptions.FromSettings();
        Assert.Equal(("", ""), (o.BaseUrl, o.AppSecret));
        Assert.Empty(o.CountryLookupEndpoints);
    }

    [Fact]
    public void TheSectionBindsServerSecretAndOrderedEndpoints()
    {
        using var host = new HeadlessHost();
        // The numeric suffixes :0 and :1 are list indexes, which is how the order of the endpoints
        // is given; Current must be replaced before FromSettings reads it.
        GameSettings.Current = new SettingsLoader().AddCommandLine([
            "--Online:BaseUrl=http://127.0.0.1:7000", "--Online:AppSecret=0f8c2d7e-3b1a-4c5d-9e6f-a1b2c3d4e5f6",
            "--Online:CountryLookupEndpoints:0=http://127.0.0.1:7001/json", "--Online:CountryLookupEndpoints:1=http://127.0.0.1:7002/json"]).Load();
        var o = OnlineOptions.FromSettings();
        Assert.Equal("http://127.0.0.1:7000", o.BaseUrl);
        Assert.Equal(OnlineFixture.Secret, o.AppSecret);
        Assert.Equal(["http://127.0.0.1:7001/json", "http://127.0.0.1:7002/json"], o.CountryLookupEndpoints);
    }
}
