using FlipBeat.Host.Driver;

namespace FlipBeat.Online.Tests;

public class FrameTimesTests
{
    [Fact]
    public void Mean_percentile_and_longest_follow_the_frames_and_one_long_frame_shows_only_in_the_longest()
    {
        var times = new FrameTimes();
        for (var i = 0; i < 999; i++)
        {
            times.Add(0.002);
        }
        times.Add(5.0);
        Assert.Equal(1000, times.Count);
        Assert.InRange(times.PercentileMs(0.99), 1.99, 2.06);
        Assert.Equal(5000, times.MaxMs, 6);
        Assert.Equal((999 * 2.0 + 5000) / 1000, times.MeanMs, 6);
        Assert.Equal(5000, times.PercentileMs(1.0), 6);
    }

    [Fact]
    public void No_frames_read_as_zero()
    {
        var times = new FrameTimes();
        Assert.Equal(0, times.MeanMs);
        Assert.Equal(0, times.PercentileMs(0.99));
    }
}
