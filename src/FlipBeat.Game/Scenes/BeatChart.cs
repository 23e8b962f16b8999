namespace FlipBeat.Game.Scenes;

/// <summary>Helpers that write chart lists the way the director reads them.</summary>
public static class BeatChart
{
    /// <summary>Entries cued from <paramref name="from"/> to <paramref name="to"/> (inclusive) every <paramref name="step"/> seconds.</summary>
    public static List<Beat> Every(float from, float to, float step)
    {
        var list = new List<Beat>();
        for (var k = 0; from + k * step <= to + 1e-4f; k++)
        {
            list.Add(new Beat { name = "Beat", time = from + k * step });
        }
        return list;
    }

    /// <summary>
    /// A list whose k-th cue fires with the k-th values. The director takes a cue's values from the entry
    /// after it, so each value moves one entry down and a closing entry, never needed as a cue, carries the last.
    /// </summary>
    public static List<Beat> Cued(params (float Time, float I1, float I2)[] cues)
    {
        var list = new List<Beat>(cues.Length + 1);
        for (var k = 0; k <= cues.Length; k++)
        {
            var entry = new Beat { name = "Cue" };
            entry.time = k < cues.Length ? cues[k].Time : (cues.Length > 0 ? cues[^1].Time : 0f) + 600f;
            if (k > 0)
            {
                entry.i1 = cues[k - 1].I1;
                entry.i2 = cues[k - 1].I2;
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>A spawn cue for <see cref="Cued"/>: a wall on one side.</summary>
    public static (float Time, float I1, float I2) Wall(float time, bool upper) => Spawn(time, upper ? Obstacle.UpperWall : Obstacle.LowerWall);

    /// <summary>A spawn cue for <see cref="Cued"/>: a smasher on a random side.</summary>
    public static (float Time, float I1, float I2) Smasher(float time) => Spawn(time, Obstacle.RandomSmasher);

    /// <summary>A spawn cue for <see cref="Cued"/> that makes <paramref name="obstacle"/>.</summary>
    public static (float Time, float I1, float I2) Spawn(float time, Obstacle obstacle)
    {
        var (i1, i2) = obstacle.Values;
        return (time, i1, i2);
    }
}
