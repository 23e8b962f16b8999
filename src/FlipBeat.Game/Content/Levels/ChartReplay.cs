namespace FlipBeat.Game.Content;

/// <summary>
/// A level's first run as the director makes it, without a scene and without deaths: the song clock in fixed
/// frames, the chart walked by the director's own cursor, the speed eased by its speed-ups and set and eased by
/// the drop, and where along the run each obstacle is made.
/// </summary>
public sealed class ChartReplay
{
    private readonly float _frameTime;

    private ChartReplay(float frameTime) => _frameTime = frameTime;

    public List<ChartObstacle> Obstacles { get; } = new();

    /// <summary>The run speed in every frame from the level's start.</summary>
    public List<float> Speeds { get; } = new();

    public float MaxSpeed { get; private set; }

    public static ChartReplay Run(LevelData level, float frameTime)
    {
        var replay = new ChartReplay(frameTime);
        replay.Play(level);
        return replay;
    }

    /// <summary>The fastest the run goes in the few seconds an obstacle made at <paramref name="time"/> takes to reach the runner.</summary>
    public float FastestAfter(float time)
    {
        var from = Math.Clamp((int)(time / _frameTime), 0, Speeds.Count - 1);
        var to = Math.Min(Speeds.Count, from + (int)(4f / _frameTime));
        var max = 0.01f;
        for (var i = from; i < to; i++)
        {
            max = MathF.Max(max, Speeds[i]);
        }
        return max;
    }

    private void Play(LevelData level)
    {
        var cursor = new ChartCursor();
        var chart = level.Chart;
        var eases = new List<SpeedEase>();
        var dt = _frameTime;
        var speed = level.startingSpeed;
        var distance = 0f;
        var time = 0f;
        var dropOn = false;
        var dropOff = false;
        var endTime = level.waitSongTime + level.end;
        while (time <= endTime)
        {
            // The chart fires from the song's start.
            if (time >= level.waitSongTime)
            {
                var cues = cursor.Advance(chart, time);
                if (cues.SpeedUpValues is { } values && ChartCursor.SpeedUpEases(time, level.dropTime))
                {
                    eases.Add(new SpeedEase(values.i1, SpeedEase.Factor));
                }
                if (cues.Obstacle is { } obstacle)
                {
                    Obstacles.Add(new ChartObstacle(cursor.whichPipe - 1, time, distance, obstacle, dropOn && !dropOff, speed));
                }
            }
            // The drop sets its speed at once; its end eases to the after-drop speed.
            if (!dropOn && time >= level.dropTime)
            {
                dropOn = true;
                speed = level.dropSpeed;
            }
            if (dropOn && !dropOff && time >= level.playerFlyEnd)
            {
                dropOff = true;
                eases.Add(new SpeedEase(level.endDropSpeed, SpeedEase.Factor));
            }
            for (var i = 0; i < eases.Count; i++)
            {
                var ease = eases[i];
                if (ease.Step(ref speed, dt))
                {
                    eases.RemoveAt(i--);
                    continue;
                }
                eases[i] = ease;
            }
            Speeds.Add(speed);
            MaxSpeed = MathF.Max(MaxSpeed, speed);
            distance += speed * dt;
            time += dt;
        }
    }
}
