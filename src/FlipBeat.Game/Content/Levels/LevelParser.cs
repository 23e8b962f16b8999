using System.Text.Json;

namespace FlipBeat.Game.Content;

/// <summary>
/// Reads one level file and checks every field: a missing, mistyped, unknown or out-of-range
/// value is reported as "file: field: what is wrong", and all problems of a file are reported
/// together so a hand edit can be fixed in one go.
/// </summary>
public static class LevelParser
{
    public static readonly string[] Difficulties = ["beginner", "easy", "medium", "hard"];

    /// <returns>The level when the file has no problem; otherwise null, with the problems in <paramref name="errors"/>.</returns>
    public static LevelData? Parse(string fileName, string json, List<string> errors)
    {
        var before = errors.Count;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            errors.Add($"{fileName}: not valid JSON: {e.Message}");
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{fileName}: the file must hold one JSON object");
                return null;
            }
            var reader = new LevelFieldReader(fileName, root, errors);
            foreach (var p in root.EnumerateObject())
            {
                if (LevelFields.Find(p.Name) is null)
                {
                    errors.Add($"{fileName}: {p.Name}: unknown field");
                }
            }
            var level = new LevelData { fileName = fileName };
            foreach (var field in LevelFields.All)
            {
                field.Read(reader, level);
            }
            CheckRelations(fileName, level, errors);
            return errors.Count == before ? level : null;
        }
    }

    private static void CheckRelations(string fileName, LevelData level, List<string> errors)
    {
        if (level.difficulty.Length > 0 && Array.IndexOf(Difficulties, level.difficulty) < 0)
        {
            errors.Add($"{fileName}: difficulty: '{level.difficulty}' is not one of {string.Join(", ", Difficulties)}");
        }
        if (level.song.Length > 0 && !ImportedSongName.Is(level.song) && SongLibrary.Find(level.song) is null)
        {
            errors.Add($"{fileName}: song: '{level.song}' is not one of the game's songs");
        }
        if (level.dropTime <= level.waitSongTime)
        {
            errors.Add($"{fileName}: dropTime: {Show(level.dropTime)} must come after the song starts at waitSongTime {Show(level.waitSongTime)}");
        }
        if (level.playerFlyEnd <= level.dropTime)
        {
            errors.Add($"{fileName}: playerFlyEnd: {Show(level.playerFlyEnd)} must come after dropTime {Show(level.dropTime)}");
        }
        if (level.timeBetweenSpawnLimit > 1.2f)
        {
            errors.Add($"{fileName}: timeBetweenSpawnLimit: {Show(level.timeBetweenSpawnLimit)} is above the coin delay of 1.2 s every run starts with");
        }
    }

    private static string Show(float v) => LevelFieldReader.Show(v);
}
