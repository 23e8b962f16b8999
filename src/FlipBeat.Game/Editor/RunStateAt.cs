using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// What a run from the start is at a time on the level's clock, by the director's own rules walked frame by
/// frame without a scene: the speed with its eases, the coin delay, the scenery's speed, the colour cycle, the
/// drop, and where the chart's cursor stands. A playtest starts from it.
/// </summary>
public static class RunStateAt
{
    public const float FrameTime = 1f / 60f;

    public static RunCheckpoint Walk(LevelData level, float at)
    {
        var cursor = new ChartCursor();
        var chart = level.Chart;
        var eases = new List<SpeedEase>();
        var (speed, between, background, colour) = (level.startingSpeed, 1.2f, 50f, 0f);
        var (time, score) = (0f, 0f);
        var (playing, drop, dropped) = (false, false, false);
        var count = Math.Max(1, level.colors.Count);
        var shown = 0;
        while (time < at)
        {
            if (playing)
            {
                score += FrameTime;
                var cues = cursor.Advance(chart, time);
                if (cues.SpeedUpValues is { } values)
                {
                    colour += 1f;
                    if (ChartCursor.SpeedUpShows(time, level.dropTime))
                    {
                        background += 10f;
                    }
                    if (ChartCursor.SpeedUpEases(time, level.dropTime))
                    {
                        between = MathF.Max(between - values.i2, level.timeBetweenSpawnLimit);
                        eases.Add(new SpeedEase(values.i1, SpeedEase.Factor));
                    }
                }
            }
            // The colour cycle runs through the drop when the level waits for it, and always when it does not.
            if (!level.waitForDrop || drop)
            {
                if (shown == count - 1)
                {
                    colour = 0f;
                }
                colour += FrameTime * level.colorSpeed;
                shown = Math.Clamp((int)MathF.Round(colour), 0, count - 1);
            }
            time += FrameTime;
            if (!playing && time >= level.waitSongTime)
            {
                playing = true;
            }
            if (!dropped && time >= level.dropTime)
            {
                (drop, dropped, speed, between) = (true, true, level.dropSpeed, level.dropTimeBetweenSpawns);
            }
            else if (drop && time >= level.playerFlyEnd)
            {
                drop = false;
                between = level.endDropTimeBetweenSpawns;
                eases.Add(new SpeedEase(level.endDropSpeed, SpeedEase.Factor));
            }
            for (var i = 0; i < eases.Count; i++)
            {
                var ease = eases[i];
                if (ease.Step(ref speed, FrameTime))
                {
                    eases.RemoveAt(i--);
                    continue;
                }
                eases[i] = ease;
            }
        }
        return new RunCheckpoint(time, time, score, speed, between, background, drop, colour,
            cursor.whichBeat, cursor.whichSpeedUp, cursor.whichPipe, cursor.whichBass, MathF.Max(0f, time - level.waitSongTime));
    }
}
