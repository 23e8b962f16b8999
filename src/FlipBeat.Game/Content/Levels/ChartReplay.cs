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
        var timeline = new RunTimeline(level);
        var eases = new List<SpeedEase>();
        var dt = _frameTime;
        var speed = level.startingSpeed;
        var distance = 0f;
        var time = 0f;
        var endTime = level.waitSongTime + level.end;
        while (time <= endTime)
        {
            if (timeline.Playing)
            {
                var cues = cursor.Advance(chart, time);
                if (cues.SpeedUpValues is { } values && ChartCursor.SpeedUpEases(time, level.dropTime))
                {
                    eases.Add(new SpeedEase(values.i1, SpeedEase.Factor));
                }
                if (cues.Obstacle is { } obstacle)
                {
                    Obstacles.Add(new ChartObstacle(cursor.whichPipe - 1, time, distance, obstacle, timeline.InDrop, speed));
                }
            }
            // The drop sets its speed at once; its end eases to the after-drop speed.
            switch (timeline.Step())
            {
                case RunTimeline.Event.DropStarts:
                    speed = level.dropSpeed;
                    break;
                case RunTimeline.Event.DropEnds:
                    eases.Add(new SpeedEase(level.endDropSpeed, SpeedEase.Factor));
                    break;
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
            timeline.Tick(dt);
        }
    }

    /// <summary>
    /// The director's run timeline as its sequence plays it: waits on the world's clock, each counted from the
    /// frame the one before it ended, resumed after the frame's updates; so the chart starts firing the frame
    /// after the song starts, and the drop's start and end fall on the frames the game has them.
    /// </summary>
    private struct RunTimeline(LevelData level)
    {
        public enum Event
        {
            None,
            SongStarts,
            DropStarts,
            DropEnds,
        }

        private double _clock;
        private double _resumeAt = level.waitSongTime;

        // 0 before the song, 1 while it plays, 2 in the drop, 3 after it.
        private int _phase;

        public readonly bool Playing => _phase >= 1;

        public readonly bool InDrop => _phase == 2;

        public void Tick(float dt) => _clock += dt;

        /// <summary>Resumes the timeline if its wait is over, after this frame's chart.</summary>
        public Event Step()
        {
            if (_phase == 3 || _clock < _resumeAt)
            {
                return Event.None;
            }
            _phase++;
            switch (_phase)
            {
                case 1:
                    _resumeAt = _clock + (level.dropTime - level.waitSongTime);
                    return Event.SongStarts;
                case 2:
                    _resumeAt = _clock + (level.playerFlyEnd - level.dropTime);
                    return Event.DropStarts;
                default:
                    return Event.DropEnds;
            }
        }
    }
}
