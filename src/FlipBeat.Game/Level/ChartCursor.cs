namespace FlipBeat.Game;

/// <summary>
/// Walks a level's cued lists on the song clock the way the director fires them, for the director, the chart
/// checker and any tool that needs to know what a chart does. Each step fires at most one entry of each list,
/// in the order speed-up, spawn, main beat, bass. An entry is cued once the clock reaches its time less its
/// list's offset. A speed-up or spawn cue takes its values from the entry after the cued one, so the first
/// entry's values are never used; the last speed-up entry never fires, and the last spawn cue makes nothing.
/// </summary>
public sealed class ChartCursor
{
    /// <summary>Seconds before the drop from which a speed-up no longer changes the speed or the coin delay.</summary>
    public const float EaseLead = 5f;

    // Index of the next entry of each list.
    public int whichBeat;
    public int whichSpeedUp;
    public int whichPipe;
    public int whichBass;

    public void Rewind() => whichBeat = whichSpeedUp = whichPipe = whichBass = 0;

    /// <summary>Fires what is cued at <paramref name="time"/> on the song clock and moves past it.</summary>
    public ChartCues Advance(in ChartLists chart, float time)
    {
        Beat? speedUpValues = null;
        if (whichSpeedUp < chart.SpeedUp.Count - 1 && IsCued(chart.SpeedUp[whichSpeedUp], chart.BeatOffset, time))
        {
            whichSpeedUp++;
            speedUpValues = chart.SpeedUp[whichSpeedUp];
        }

        var spawn = false;
        Obstacle? obstacle = null;
        if (whichPipe < chart.SpawnPipes.Count && IsCued(chart.SpawnPipes[whichPipe], chart.PipeOffset, time))
        {
            whichPipe++;
            spawn = true;
            if (whichPipe < chart.SpawnPipes.Count)
            {
                obstacle = Obstacle.Decode(chart.SpawnPipes[whichPipe]);
            }
        }

        var beat = whichBeat < chart.Beats.Count && IsCued(chart.Beats[whichBeat], chart.BeatOffset, time);
        if (beat)
        {
            whichBeat++;
        }

        var bass = whichBass < chart.Bass.Count && IsCued(chart.Bass[whichBass], chart.BassOffset, time);
        if (bass)
        {
            whichBass++;
        }

        return new ChartCues
        {
            SpeedUpValues = speedUpValues,
            Spawn = spawn,
            Obstacle = obstacle,
            MainBeat = beat,
            BassBeat = bass,
        };
    }

    public static bool IsCued(Beat entry, float offset, float time) => time >= entry.time - offset;

    /// <summary>A speed-up up to the drop speeds the scenery up and shows its notice; a later one only moves the colour cycle on.</summary>
    public static bool SpeedUpShows(float seconds, float dropTime) => seconds <= dropTime;

    /// <summary>Only a speed-up at least <see cref="EaseLead"/> seconds before the drop eases the speed and shortens the coin delay.</summary>
    public static bool SpeedUpEases(float seconds, float dropTime) => seconds <= dropTime - EaseLead;

    /// <summary>Walls are all plain until the run's distance reaches the drop time; from there some are split walls.</summary>
    public static bool MaySplit(float score, float dropTime) => score >= dropTime;
}
