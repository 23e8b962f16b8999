using System.Diagnostics;
using FlipBeat.Engine;
using FlipBeat.Host.Online;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.Driver;

/// <summary>No window and no sound: fixed 1/60 s frames as fast as the machine goes.</summary>
public sealed class HeadlessLoop : IFrameLoop
{
    public const float FrameTime = 1f / 60f;

    private readonly HostOptions _options;
    private readonly AdLayer? _ads;
    private readonly StepHook? _hook;

    public HeadlessLoop(HostOptions options, ILog log, AdLayer? ads = null, StepHook? hook = null)
    {
        _options = options;
        _ads = ads;
        _hook = hook;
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

    public FrameTimes Times { get; } = new();

    public long Run(World world, QuitSignal quit)
    {
        var limit = _options.Frames ?? long.MaxValue;
        long frames = 0;
        var input = default(InputSnapshot);
        input.PointerPosition = new System.Numerics.Vector2(Canvas.Width / 2f, Canvas.Height / 2f);
        while (frames < limit && !quit.Raised && !world.QuitRequested && !(_hook?.Finished ?? false))
        {
            var start = Stopwatch.GetTimestamp();
            var frame = input;
            _hook?.Before(world, ref frame, FrameTime);
            _ads?.Filter(ref frame);
            world.Step(FrameTime, frame);
            _hook?.After();
            Times.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
    }
}
