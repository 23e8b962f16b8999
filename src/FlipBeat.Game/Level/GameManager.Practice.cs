using FlipBeat.Engine;

namespace FlipBeat.Game;

// Practice: checkpoints taken while the run goes on, and a death that goes back to the last one instead of the results.
public sealed partial class GameManager
{
    /// <summary>Seconds from a fatal contact in practice to the run going on at the checkpoint.</summary>
    public const float RespawnDelay = 0.8f;

    /// <summary>A practice run: checkpoints, no results, nothing banked or stored.</summary>
    public bool practice;

    public RunCheckpoint? checkpoint;

    /// <summary>How many checkpoints this run has taken, for the marker on screen.</summary>
    public int checkpoints;

    /// <summary>How many times this run went back to a checkpoint.</summary>
    public int respawns;

    /// <summary>True while the run can take a checkpoint: the song is on and the runner is alive.</summary>
    public bool CanTakeCheckpoint => practice && canSpawn && countUp && !playerIsDead && !(player.IsAlive() && player.dead) && score < end;

    public void TakeCheckpoint()
    {
        if (!CanTakeCheckpoint)
        {
            return;
        }
        checkpoint = new RunCheckpoint(time, seconds, score, speed, timeBetweenSpawns,
            background.IsAlive() ? background.speed : 0f, drop,
            ColorManager.instance.IsAlive() ? ColorManager.instance.whichColor : 0f,
            chart.whichBeat, chart.whichSpeedUp, chart.whichPipe, chart.whichBass,
            audioA.IsAlive() ? audioA.Time : 0f);
        checkpoints++;
    }

    // A speed-up about to fire starts a section: the checkpoint is taken just before it, so going back there
    // plays the speed-up again.
    private bool SectionStarts()
    {
        var i = chart.whichSpeedUp;
        return i < speedUp.Count - 1 && ChartCursor.IsCued(speedUp[i], beatOffset, time) && checkpoint?.WhichSpeedUp != i;
    }

    private IEnumerator<Wait> Respawn()
    {
        canSpawn = false;
        playerIsDead = true;
        if (audioA.IsAlive())
        {
            audioA.Stop();
        }
        yield return Wait.For(RespawnDelay);
        if (checkpoint is { } c)
        {
            GoOnFrom(c);
        }
        else
        {
            // No checkpoint yet: the level starts over, as any run does.
            player!.Revive();
            Restart();
        }
    }

    private void GoOnFrom(RunCheckpoint c)
    {
        ClearObstacles();
        respawns++;
        time = c.Time;
        seconds = c.Seconds;
        score = c.Score;
        chart.whichBeat = c.WhichBeat;
        chart.whichSpeedUp = c.WhichSpeedUp;
        chart.whichPipe = c.WhichPipe;
        chart.whichBass = c.WhichBass;
        if (ColorManager.instance.IsAlive())
        {
            ColorManager.instance.whichColor = c.WhichColor;
        }
        if (c.Drop)
        {
            Drop();
        }
        else
        {
            drop = false;
            SetAll(dropGOs, false);
            SetAll(notDropGOs, true);
            if (dropParticle.IsAlive())
            {
                dropParticle.Emitting = false;
            }
        }
        speed = c.Speed;
        timeBetweenSpawns = c.TimeBetweenSpawns;
        if (background.IsAlive())
        {
            background.speed = c.BackgroundSpeed;
        }
        player!.Revive();
        StartSong();
        if (audioA.IsAlive())
        {
            audioA.Time = c.SongTime;
        }
        countUp = true;
        playerIsDead = false;
        canSpawn = true;
        beatsRoutine = StartSequence(playBeatsFrom(c.Time, c.Drop));
    }

    // The rest of the song's timeline from a checkpoint: the drop and its end still to come, if they are.
    private IEnumerator<Wait> playBeatsFrom(float from, bool inDrop)
    {
        if (!inDrop && from < dropTime)
        {
            yield return Wait.For(dropTime - from);
            Drop();
            from = dropTime;
        }
        if (from < playerFlyEnd)
        {
            yield return Wait.For(playerFlyEnd - from);
            EndDrop();
        }
    }

    private void ClearObstacles()
    {
        for (var i = 0; i < wallControllers.Count; i++)
        {
            if (wallControllers[i].IsAlive())
            {
                Destroy(wallControllers[i].GameObject);
            }
        }
        for (var i = 0; i < stars.Count; i++)
        {
            if (stars[i].IsAlive())
            {
                Destroy(stars[i].GameObject);
            }
        }
    }
}
