/*
 * Plays the ranking guide in a simulated hub and checks both ways it can appear. Opened directly
 * once the rank tab is up, it grows three items in turn; reopened through the ranking screen's
 * guide button, it has them active at full size at once. The two halves share one world and its
 * saved guide flag, so their order matters. A separate theory pins the growth curve at its ends
 * and its middle.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI.Rank;

namespace Tamborin.Game.Tests.UI.Rank;

public class RankGuideTests
{
    [Fact]
    public void TheFirstGuideGrowsItsItemsInTurnAndLaterOnesShowThemAtOnce()
    {
        using var w = new HubWorld();
        var hub = w.OpenHub();
        w.Press(hub.rankToggle!);
        var guide = w.Root.OpenUI<RankGuideUI>(Consts.UIName.RankGuideUI, Consts.UICanvasType.Pop)!;
        Assert.True(w.Records.GetBool(RankGuideUI.RankGuideKey, false));
        var items = guide.guideItems;
        Assert.Equal(3, items.Count);

        // Items start 0.4 s apart, grow from nothing (overshoot clamped, so never past 1) and are at full size 0.5 s after they started.
        float max = 0f;
        var early = new float?[items.Count];
        var started = new float?[items.Count];
        float t0 = Time.time;
        for (int frame = 0; frame < 150; frame++)
        {
            for (int i = 0; i < items.Count; i++)
            {
                float s = items[i].transform.localScale.X;
                max = MathF.Max(max, s);
                if (items[i].activeSelf && started[i] is null) started[i] = Time.time - t0;
                // Takes one sample per item, on the first frame at least 0.05 s after it became
                // active, to catch it part-way through its growth.
                if (started[i] is { } at && early[i] is null && Time.time - t0 - at >= 0.05f) early[i] = s;
            }
            w.Host.Step();
        }
        Assert.True(max <= 1f);
        // Two gaps of 0.4 s separate the first and third items, so about 0.8 s is expected, with
        // some slack for whole frames.
        Assert.InRange(started[2]!.Value - started[0]!.Value, 0.78f, 0.85f);
        Assert.All(early, s => Assert.InRange(s!.Value, 0.01f, 0.99f));
        Assert.All(items, i => Assert.Equal(Vector3.One, i.transform.localScale));

        w.Press(guide.closeBtn!);
        Assert.Null(w.Get<RankGuideUI>(Consts.UIName.RankGuideUI));
        w.Press(w.Get<RankUI>(Consts.UIName.RankUI)!.guideButton!);
        var again = w.Get<RankGuideUI>(Consts.UIName.RankGuideUI)!;
        Assert.All(again.guideItems, i => Assert.Equal((true, Vector3.One), (i.activeSelf, i.transform.localScale)));
    }

    /// <summary>
    /// A standard out-back curve is already near 1.09 at the halfway point, so expecting 1 there
    /// shows the clamp at work.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    public void TheGrowEaseIsClampedOutBack(float t, float expected) => Assert.Equal(expected, RankGuideUI.GrowScale(t), 3);
}
