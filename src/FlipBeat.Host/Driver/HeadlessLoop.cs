using FlipBeat.Engine;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.Driver;

/// <summary>No window and no sound: the frame driver's fixed 1/60 s frames as fast as the machine goes.</summary>
public sealed class HeadlessLoop : IFrameLoop
{
    public const float FrameTime = 1f / 60f;

    private readonly HostOptions _options;
    private readonly FrameDriver _driver;

    /// <param name="driver">Its clock is left as it is: fixed 1/60 s frames unless something else was plugged in.</param>
    public HeadlessLoop(HostOptions options, ILog log, FrameDriver driver)
    {
        _options = options;
        _driver = driver;
        if (options.Screenshot is not null)
        {
            log.Write("--screenshot needs a window; none is taken with --headless");
        }
        if (options.SyncReport)
        {
            log.Write("--sync-report measures the audio device; with --headless there is none, so nothing is measured");
        }
    }

    public SyncMeter? Sync { get; } = new();

    public FrameTimes Times => _driver.Times;

    public long Run(World world, QuitSignal quit)
    {
        var limit = _options.Frames ?? long.MaxValue;
        long frames = 0;
        var input = default(InputSnapshot);
        input.PointerPosition = new System.Numerics.Vector2(Canvas.Width / 2f, Canvas.Height / 2f);
        while (frames < limit && !quit.Raised && !world.QuitRequested && !_driver.Finished)
        {
            _driver.Frame(world, input);
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
    }
}
