using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Tamborin.Server.Security;

namespace Tamborin.Server.Tests;

public partial class RefusalLogTests
{
    [GeneratedRegex(@"refused (\d+) request\(s\) by the (.+) rule; latest: ")]
    private static partial Regex LinePattern();

    [Fact]
    public async Task AFloodOfRefusalsWritesAboutALinePerRulePerSecondAndCountsEveryOne()
    {
        var logger = new ListLogger<RefusalLog>();
        using var log = new RefusalLog(TimeProvider.System, logger);
        var context = new DefaultHttpContext();
        context.Request.Method = "POST";
        context.Request.Path = "/api/tamborin/player/save";
        context.Connection.RemoteIpAddress = IPAddress.Loopback;

        Parallel.For(0, 20_000, i =>
            log.Refused("Auth", context, new Refusal(i % 4 == 0 ? Refusal.SignatureRule : Refusal.ReplayRule, "x")));
        // The timer reports the tail of the burst a second later.
        await Task.Delay(TimeSpan.FromSeconds(2.5));

        var lines = logger.Lines.Select(line => LinePattern().Match(line)).ToList();
        Assert.All(lines, match => Assert.True(match.Success));
        var byRule = lines.GroupBy(m => m.Groups[2].Value).ToDictionary(g => g.Key, g => g.Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList());
        Assert.Equal(15_000, byRule[Refusal.ReplayRule].Sum());
        Assert.Equal(5_000, byRule[Refusal.SignatureRule].Sum());
        // The burst's first refusals at once, the rest a second later (one more line if the burst spans a second).
        Assert.InRange(byRule[Refusal.ReplayRule].Count, 2, 4);
        Assert.InRange(byRule[Refusal.SignatureRule].Count, 2, 4);
        Assert.All(logger.Lines, line => Assert.StartsWith("[Auth] refused ", line, StringComparison.Ordinal));
        Assert.All(logger.Lines, line => Assert.EndsWith("latest: POST /api/tamborin/player/save from 127.0.0.1: x", line, StringComparison.Ordinal));
    }
}
