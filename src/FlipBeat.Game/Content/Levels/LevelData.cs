using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// One level, the only record of it: the scene's name, its song, every tuning value of the level
/// director and the colour cycle, and the five chart lists. Read from and written to its file by
/// <see cref="LevelFields"/>; field names are the director's own. A new record has the director's
/// initial values, so a level can be built in code field by field.
/// </summary>
public sealed class LevelData
{
    /// <summary>The data file this level came from, for messages.</summary>
    public string fileName = "";

    public string sceneName = "";
    public string song = "";
    public string difficulty = "";
    public string highscoreString = "";

    public float waitSongTime;
    public float beatOffset;
    public float pipeOffset;
    public float bassOffset;
    public float startingSpeed = 4f;
    public float dropSpeed;
    public float dropTimeBetweenSpawns;
    public float endDropSpeed;
    public float endDropTimeBetweenSpawns;
    public float timeBetweenSpawnLimit;
    public float dropTime;
    public float playerFlyEnd = 45f;
    public int end = 170;

    public List<Color> colors = new();
    public float colorSpeed;
    public float colorLerpSpeed;
    public bool waitForDrop = true;

    /// <summary>The level teaches: a short hint shows the first time each kind of obstacle and the airplane come.</summary>
    public bool hints;

    // The airplane's feel on this level; a file may leave them out.
    public const float DefaultFlySpeed = 0.45f;
    public const float DefaultFlyingGravityScale = 16f;
    public const float DefaultClimbLimit = 5f;
    public float flySpeed = DefaultFlySpeed;
    public float flyingGravityScale = DefaultFlyingGravityScale;
    public float bottomGravity = -DefaultClimbLimit;
    public float topGravity = DefaultClimbLimit;

    public List<Beat> beats = new();
    public List<Beat> bass = new();
    public List<Beat> spawnPipes = new();
    public List<Beat> speedUp = new();
    public List<Beat> coins = new();

    /// <summary>The cued lists and their offsets, for a <see cref="ChartCursor"/>.</summary>
    public ChartLists Chart => new(speedUp, spawnPipes, beats, bass, beatOffset, pipeOffset, bassOffset);

    /// <summary>Copies the director's values and fresh copies of the chart lists into <paramref name="manager"/>, so a run never changes the record.</summary>
    public void CopyTo(GameManager manager)
    {
        manager.highscoreString = highscoreString;
        manager.waitSongTime = waitSongTime;
        manager.beatOffset = beatOffset;
        manager.pipeOffset = pipeOffset;
        manager.bassOffset = bassOffset;
        manager.startingSpeed = startingSpeed;
        manager.speed = startingSpeed;
        manager.dropSpeed = dropSpeed;
        manager.dropTimeBetweenSpawns = dropTimeBetweenSpawns;
        manager.endDropSpeed = endDropSpeed;
        manager.endDropTimeBetweenSpawns = endDropTimeBetweenSpawns;
        manager.timeBetweenSpawnLimit = timeBetweenSpawnLimit;
        manager.dropTime = dropTime;
        manager.playerFlyEnd = playerFlyEnd;
        manager.end = end;
        manager.beats = Copy(beats);
        manager.bass = Copy(bass);
        manager.spawnPipes = Copy(spawnPipes);
        manager.speedUp = Copy(speedUp);
        manager.coins = Copy(coins);
    }

    public void CopyTo(ColorManager cycle)
    {
        cycle.colors = new List<Color>(colors);
        cycle.colorSpeed = colorSpeed;
        cycle.colorLerpSpeed = colorLerpSpeed;
        cycle.WaitForDrop = waitForDrop;
    }

    private static List<Beat> Copy(List<Beat> list)
    {
        var copy = new List<Beat>(list.Count);
        foreach (var b in list)
        {
            copy.Add(new Beat { name = b.name, time = b.time, i1 = b.i1, i2 = b.i2 });
        }
        return copy;
    }
}
