using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// The bot plays a copy of the level on 20 seeds on workers; the frame reads how far it got and, when it is
/// done, where each lost run ended on the level's clock and where on the chart the obstacle that ended it was made.
/// </summary>
public sealed class BotProof
{
    public const int Seeds = 20;

    private readonly CancellationTokenSource _cancel = new();
    private readonly float[] _deaths = new float[Seeds];
    private readonly float[] _spots = new float[Seeds];
    private int _played;
    private int _lost;

    private BotProof(int revision) => Revision = revision;

    /// <summary>The editor's revision the proof was started on; marks of an older one are out of date.</summary>
    public int Revision { get; }

    public int Played => Volatile.Read(ref _played);

    public bool Done => Played >= Seeds || Failed is not null;

    public string? Failed { get; private set; }

    /// <summary>Lost runs so far; their death times are in <see cref="DeathAt"/>.</summary>
    public int Lost => Volatile.Read(ref _lost);

    public float DeathAt(int i) => Volatile.Read(ref _deaths[i]);

    /// <summary>The chart time of the obstacle that met the runner in lost run i: where the timeline shows it.</summary>
    public float SpotAt(int i) => Volatile.Read(ref _spots[i]);

    public static BotProof Start(LevelData level, int revision, Func<LevelData, int, CancellationToken, (bool Won, int Distance)> play)
    {
        var proof = new BotProof(revision);
        var copy = LevelCopy.Of(level);
        Task.Run(() => proof.Run(copy, play));
        return proof;
    }

    public void Cancel() => _cancel.Cancel();

    private void Run(LevelData level, Func<LevelData, int, CancellationToken, (bool Won, int Distance)> play)
    {
        try
        {
            var run = ChartReplay.Run(level, FrameTime);
            var options = new ParallelOptions { CancellationToken = _cancel.Token, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            Parallel.For(1, Seeds + 1, options, seed =>
            {
                var (won, distance) = play(level, seed, _cancel.Token);
                if (!won)
                {
                    var death = level.waitSongTime + distance;
                    var slot = Interlocked.Increment(ref _lost) - 1;
                    Volatile.Write(ref _spots[slot], SpotOf(run, death));
                    Volatile.Write(ref _deaths[slot], death);
                }
                Interlocked.Increment(ref _played);
            });
        }
        catch (OperationCanceledException)
        {
            Failed = "stopped";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or AggregateException)
        {
            Failed = e.Message;
        }
    }

    private const float FrameTime = 1f / 60f;

    // Obstacles keep the run's spacing as they move, so the one that meets the runner was made when the run
    // stood one obstacle's travel short of where it ended.
    private static float SpotOf(ChartReplay run, float death)
    {
        var speeds = run.Speeds;
        var frame = Math.Clamp((int)(death / FrameTime), 0, speeds.Count);
        var left = new ChartRules().ObstacleTravel;
        while (frame > 0 && left > 0f)
        {
            frame--;
            left -= speeds[frame] * FrameTime;
        }
        return frame * FrameTime;
    }
}
