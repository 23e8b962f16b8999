/*
 * Holds the level format as one ordered table, where an entry ties a JSON name to its limits and
 * to a getter and setter on LevelData. LevelParser looks up names through Find to report unknown
 * ones, then walks the table to fill a new level; LevelWriter walks the same table to print one.
 * Reading, checking and writing therefore follow a single list and can't drift apart. Rules that
 * compare two fields, such as dropTime coming after waitSongTime, are not here but in
 * LevelParser.CheckRelations, which runs once the table has been read.
 */
namespace FlipBeat.Game.Content;

/// <summary>
/// Every field of a level file, in the order the writer puts them: the one list the parser checks names
/// against and reads by, and the writer writes by.
/// </summary>
public static class LevelFields
{
    /// <summary>
    /// Position here is the position in the written file, so moving an entry reorders the output of
    /// LevelWriter. The getter and setter of an entry must name the same property, or a level would
    /// change when written and read back. A range here may be wider than what the parser finally
    /// accepts: timeBetweenSpawnLimit may reach 10 by its entry, yet CheckRelations rejects
    /// anything above 1.2.
    /// </summary>
    public static readonly IReadOnlyList<LevelField> All =
    [
        LevelField.Text("sceneName", l => l.sceneName, (l, v) => l.sceneName = v),
        LevelField.Text("song", l => l.song, (l, v) => l.song = v),
        LevelField.Text("difficulty", l => l.difficulty, (l, v) => l.difficulty = v),
        LevelField.Text("highscoreString", l => l.highscoreString, (l, v) => l.highscoreString = v),
        LevelField.Number("waitSongTime", 0f, 30f, l => l.waitSongTime, (l, v) => l.waitSongTime = v),
        LevelField.Number("beatOffset", 0f, 5f, l => l.beatOffset, (l, v) => l.beatOffset = v),
        LevelField.Number("pipeOffset", 0f, 10f, l => l.pipeOffset, (l, v) => l.pipeOffset = v),
        LevelField.Number("bassOffset", 0f, 5f, l => l.bassOffset, (l, v) => l.bassOffset = v),
        LevelField.Number("startingSpeed", 0.1f, 100f, l => l.startingSpeed, (l, v) => l.startingSpeed = v),
        LevelField.Number("dropSpeed", 0.1f, 100f, l => l.dropSpeed, (l, v) => l.dropSpeed = v),
        LevelField.Number("dropTimeBetweenSpawns", 0.01f, 10f, l => l.dropTimeBetweenSpawns, (l, v) => l.dropTimeBetweenSpawns = v),
        LevelField.Number("endDropSpeed", 0.1f, 100f, l => l.endDropSpeed, (l, v) => l.endDropSpeed = v),
        LevelField.Number("endDropTimeBetweenSpawns", 0.01f, 10f, l => l.endDropTimeBetweenSpawns, (l, v) => l.endDropTimeBetweenSpawns = v),
        LevelField.Number("timeBetweenSpawnLimit", 0.01f, 10f, l => l.timeBetweenSpawnLimit, (l, v) => l.timeBetweenSpawnLimit = v),
        LevelField.Number("dropTime", 0f, 3600f, l => l.dropTime, (l, v) => l.dropTime = v),
        LevelField.Number("playerFlyEnd", 0f, 3600f, l => l.playerFlyEnd, (l, v) => l.playerFlyEnd = v),
        LevelField.Integer("end", 1, 3600, l => l.end, (l, v) => l.end = v),
        LevelField.Colours("colors", l => l.colors, (l, v) => l.colors = v),
        LevelField.Number("colorSpeed", 0.01f, 100f, l => l.colorSpeed, (l, v) => l.colorSpeed = v),
        LevelField.Number("colorLerpSpeed", 0.001f, 1f, l => l.colorLerpSpeed, (l, v) => l.colorLerpSpeed = v),
        LevelField.Flag("waitForDrop", true, l => l.waitForDrop, (l, v) => l.waitForDrop = v),
        LevelField.Flag("hints", false, l => l.hints, (l, v) => l.hints = v),
        LevelField.Number("flySpeed", 0.001f, 5f, LevelData.DefaultFlySpeed, l => l.flySpeed, (l, v) => l.flySpeed = v),
        LevelField.Number("flyingGravityScale", 0.01f, 200f, LevelData.DefaultFlyingGravityScale, l => l.flyingGravityScale, (l, v) => l.flyingGravityScale = v),
        LevelField.Number("bottomGravity", -100f, -0.01f, -LevelData.DefaultClimbLimit, l => l.bottomGravity, (l, v) => l.bottomGravity = v),
        LevelField.Number("topGravity", 0.01f, 100f, LevelData.DefaultClimbLimit, l => l.topGravity, (l, v) => l.topGravity = v),
        LevelField.Chart("speedUp", 0f, 3600f, l => l.speedUp, (l, v) => l.speedUp = v),
        LevelField.Chart("spawnPipes", 0f, 3600f, l => l.spawnPipes, (l, v) => l.spawnPipes = v),
        LevelField.Chart("beats", 0f, 3600f, l => l.beats, (l, v) => l.beats = v),
        LevelField.Chart("bass", 0f, 3600f, l => l.bass, (l, v) => l.bass = v),
        LevelField.Chart("coins", 0f, 3600f, l => l.coins, (l, v) => l.coins = v),
    ];

    /// <summary>
    /// Returns null for a name not in the table, which the parser turns into an "unknown field"
    /// message. It looks at the name alone, so a property that appears twice in the JSON passes
    /// both times.
    /// </summary>
    public static LevelField? Find(string name)
    {
        foreach (var f in All)
        {
            // The comparison is ordinal and case-sensitive: "song" matches, "Song" does not.
            if (f.Name == name)
            {
                return f;
            }
        }
        return null;
    }
}
