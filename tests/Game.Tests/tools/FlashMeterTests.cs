namespace Tamborin.Game.Tests.Tools;

public class FlashMeterTests
{
    private const int W = 270, H = 480, Fps = 60;

    // Two seconds of frames; each frame paints a rectangle (x, y, w, h as shares of the frame) in a grey level.
    private static FlashMeter Measure(Func<int, (double x, double y, double w, double h, byte level, bool red)> paint, int frames = 2 * Fps)
    {
        var meter = new FlashMeter(W, H, Fps);
        var frame = new byte[W * H * 4];
        for (int f = 0; f < frames; f++)
        {
            Array.Fill(frame, (byte)10);
            var (x, y, w, h, level, red) = paint(f);
            for (int py = (int)(y * H); py < (int)((y + h) * H); py++)
                for (int px = (int)(x * W); px < (int)((x + w) * W); px++)
                {
                    int p = (py * W + px) * 4;
                    frame[p] = level;
                    frame[p + 1] = red ? (byte)0 : level;
                    frame[p + 2] = red ? (byte)0 : level;
                }
            meter.AddFrame(frame);
        }
        return meter;
    }

    private static byte Square(int frame, int hz) => (frame * hz * 2 / Fps) % 2 == 0 ? (byte)10 : (byte)200;

    public static TheoryData<string, double> Cases => new()
    {
        // The whole screen going light and dark five times a second: five flashes a second.
        { "full5", 5 },
        { "full2", 2 },
        // The same square wave on a patch smaller than a quarter of a 10° field does not count.
        { "small5", 0 },
        // Too little change: dark grey to a slightly lighter grey.
        { "faint5", 0 },
        // A slow fade up and down once a second counts as one flash a second however smooth it is.
        { "fade1", 1 },
        // A saturated red patch that blinks counts even though it stays dim.
        { "red4", 4 },
        // A large bright block sliding across the dark: light moves about, the field does not flash.
        { "moving", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Counts_opposing_changes_over_a_large_enough_area(string name, double expected)
    {
        var meter = name switch
        {
            "full5" => Measure(f => (0, 0, 1, 1, Square(f, 5), false)),
            "full2" => Measure(f => (0, 0, 1, 1, Square(f, 2), false)),
            "small5" => Measure(f => (0.4, 0.4, 0.12, 0.12, Square(f, 5), false)),
            "faint5" => Measure(f => (0, 0, 1, 1, (byte)(Square(f, 5) == 10 ? 10 : 60), false)),
            "fade1" => Measure(f => (0, 0, 1, 1, (byte)(10 + 190 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * f / Fps))), false)),
            "red4" => Measure(f => (0.2, 0.3, 0.5, 0.4, Square(f, 4) == 10 ? (byte)10 : (byte)140, true)),
            "moving" => Measure(f => (0.02 * (f % 60 < 30 ? f % 60 : 60 - f % 60), 0.2, 0.4, 0.5, 220, false)),
            _ => throw new ArgumentException(name),
        };
        Assert.InRange(meter.MaxFlashesPerSecond, expected - 0.5, expected + 0.5);
    }

    [Fact]
    public void A_change_that_stays_light_is_not_a_flash()
    {
        // Between two light states (both above the dark limit) the luminance change does not count.
        var meter = Measure(f => (0, 0, 1, 1, Square(f, 5) == 10 ? (byte)235 : (byte)255, false));
        Assert.Equal(0, meter.Flashes);
    }

    [Fact]
    public void A_patch_of_a_third_of_the_field_counts_wherever_it_lies()
    {
        foreach (var (x, y) in new[] { (0.0, 0.0), (0.6, 0.75) })
        {
            var meter = Measure(f => (x, y, 0.4, 0.25, Square(f, 3), false));
            Assert.Equal(3, meter.MaxFlashesPerSecond, 0.5);
        }
    }
}
