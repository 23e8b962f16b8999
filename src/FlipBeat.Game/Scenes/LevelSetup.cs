/*
 * Holds the mutable values that describe one level, each with a default, so a bare instance
 * already has usable numbers and empty charts. From fills one out of a loaded LevelData: single
 * values go straight across, while the beat lists pass through Copy and the colours into a new
 * list, so changing a setup's lists leaves the loaded level's lists alone. The song comes from the
 * caller and not from the level data.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Scenes;

/// <summary>What makes one level: the director's tuning, the beat chart, the colours and the song.</summary>
public sealed class LevelSetup
{
    public string sceneName = "Level";
    public string highscoreString = "Level";
    public float waitSongTime = 1f;
    /// <summary>
    /// From carries the three offsets over as they are and does not add them to any Beat, so the
    /// times in the lists do not include them.
    /// </summary>
    public float beatOffset;
    public float pipeOffset;
    public float bassOffset;
    public float startingSpeed = 4f;
    /// <summary>
    /// The defaults run in order: dropTime (30) comes before playerFlyEnd (45), and both before end
    /// (170).
    /// </summary>
    public float dropTime = 30f;
    public float playerFlyEnd = 45f;
    public float dropSpeed = 7f;
    public float dropTimeBetweenSpawns = 0.8f;
    public float endDropSpeed = 5f;
    public float endDropTimeBetweenSpawns = 1f;
    public float timeBetweenSpawnLimit = 0.8f;
    /// <summary>
    /// MenuLevel.From reads the same LevelData value as the entry's full distance, so the menu and
    /// the level agree on the length.
    /// </summary>
    public int end = 170;

    public List<Beat> beats = new();
    public List<Beat> speedUp = new();
    public List<Beat> spawnPipes = new();
    public List<Beat> bass = new();
    public List<Beat> coins = new();

    public List<Color> colors = new() { Color.FromHex("#ff2d95"), Color.FromHex("#00e5ff"), Color.FromHex("#b4ff39") };
    public float colorSpeed = 1f;
    public float colorLerpSpeed = 0.05f;
    public bool waitForDrop = true;

    public float flySpeed = LevelData.DefaultFlySpeed;
    public float flyingGravityScale = LevelData.DefaultFlyingGravityScale;
    /// <summary>
    /// The default limits mirror each other around zero; From copies them separately, so a level
    /// may set an uneven pair.
    /// </summary>
    public float bottomGravity = -LevelData.DefaultClimbLimit;
    public float topGravity = LevelData.DefaultClimbLimit;

    /// <summary>The level's song; when unset, a silent clip as long as the level.</summary>
    public AudioClip? song;

    /// <summary>Addresses of the screens' link buttons.</summary>
    public string link = "https://flipbeat.example/";

    /// <summary>The level's name as the player reads it, and what its difficulty is.</summary>
    public string title = "";
    public string difficulty = "";

    /// <summary>A setup from a loaded level file with its song's clip; the chart lists are fresh copies.</summary>
    public static LevelSetup From(LevelData level, AudioClip? song)
    {
        // A field left out of this initialiser silently keeps its default, as link does, so a new
        // tuning field must be added here too. The title is taken from sceneName.
        return new LevelSetup
        {
            sceneName = level.sceneName,
            title = level.sceneName,
            difficulty = level.difficulty,
            highscoreString = level.highscoreString,
            waitSongTime = level.waitSongTime,
            beatOffset = level.beatOffset,
            pipeOffset = level.pipeOffset,
            bassOffset = level.bassOffset,
            startingSpeed = level.startingSpeed,
            dropTime = level.dropTime,
            playerFlyEnd = level.playerFlyEnd,
            dropSpeed = level.dropSpeed,
            dropTimeBetweenSpawns = level.dropTimeBetweenSpawns,
            endDropSpeed = level.endDropSpeed,
            endDropTimeBetweenSpawns = level.endDropTimeBetweenSpawns,
            timeBetweenSpawnLimit = level.timeBetweenSpawnLimit,
            end = level.end,
            beats = Copy(level.beats),
            speedUp = Copy(level.speedUp),
            spawnPipes = Copy(level.spawnPipes),
            bass = Copy(level.bass),
            coins = Copy(level.coins),
            colors = new List<Color>(level.colors),
            colorSpeed = level.colorSpeed,
            colorLerpSpeed = level.colorLerpSpeed,
            waitForDrop = level.waitForDrop,
            flySpeed = level.flySpeed,
            flyingGravityScale = level.flyingGravityScale,
            bottomGravity = level.bottomGravity,
            topGravity = level.topGravity,
            song = song,
        };
    }

    /// <summary>
    /// Rebuilds each Beat field by field, in the same order; a field added to Beat must also be
    /// added here or it is lost on the way. An empty list gives an empty list.
    /// </summary>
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
