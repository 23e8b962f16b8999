using System.Globalization;
using System.Text.Json;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// Reads one level file and checks every field: a missing, mistyped, unknown or out-of-range
/// value is reported as "file: field: what is wrong", and all problems of a file are reported
/// together so a hand edit can be fixed in one go.
/// </summary>
public static class LevelParser
{
    public static readonly string[] Difficulties = ["easy", "medium", "hard"];

    private static readonly string[] s_chartLists = ["beats", "bass", "spawnPipes", "speedUp", "coins"];

    private static readonly HashSet<string> s_known =
    [
        "sceneName", "song", "difficulty", "highscoreString",
        "waitSongTime", "beatOffset", "pipeOffset", "bassOffset",
        "startingSpeed", "dropSpeed", "dropTimeBetweenSpawns", "endDropSpeed", "endDropTimeBetweenSpawns",
        "timeBetweenSpawnLimit", "dropTime", "playerFlyEnd", "end",
        "colors", "colorSpeed", "colorLerpSpeed", "waitForDrop",
        "flySpeed", "flyingGravityScale", "bottomGravity", "topGravity",
        "beats", "bass", "spawnPipes", "speedUp", "coins",
    ];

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
            var reader = new FieldReader(fileName, root, errors);
            foreach (var p in root.EnumerateObject())
            {
                if (!s_known.Contains(p.Name))
                {
                    errors.Add($"{fileName}: {p.Name}: unknown field");
                }
            }
            var level = new LevelData
            {
                fileName = fileName,
                sceneName = reader.Text("sceneName"),
                song = reader.Text("song"),
                difficulty = reader.Text("difficulty"),
                highscoreString = reader.Text("highscoreString"),
                waitSongTime = reader.Number("waitSongTime", 0f, 30f),
                beatOffset = reader.Number("beatOffset", 0f, 5f),
                pipeOffset = reader.Number("pipeOffset", 0f, 10f),
                bassOffset = reader.Number("bassOffset", 0f, 5f),
                startingSpeed = reader.Number("startingSpeed", 0.1f, 100f),
                dropSpeed = reader.Number("dropSpeed", 0.1f, 100f),
                dropTimeBetweenSpawns = reader.Number("dropTimeBetweenSpawns", 0.01f, 10f),
                endDropSpeed = reader.Number("endDropSpeed", 0.1f, 100f),
                endDropTimeBetweenSpawns = reader.Number("endDropTimeBetweenSpawns", 0.01f, 10f),
                timeBetweenSpawnLimit = reader.Number("timeBetweenSpawnLimit", 0.01f, 10f),
                dropTime = reader.Number("dropTime", 0f, 3600f),
                playerFlyEnd = reader.Number("playerFlyEnd", 0f, 3600f),
                end = reader.Integer("end", 1, 3600),
                colors = reader.Colours("colors"),
                colorSpeed = reader.Number("colorSpeed", 0.01f, 100f),
                colorLerpSpeed = reader.Number("colorLerpSpeed", 0.001f, 1f),
                waitForDrop = reader.Flag("waitForDrop", true),
                flySpeed = reader.Number("flySpeed", 0.001f, 5f, LevelData.DefaultFlySpeed),
                flyingGravityScale = reader.Number("flyingGravityScale", 0.01f, 200f, LevelData.DefaultFlyingGravityScale),
                bottomGravity = reader.Number("bottomGravity", -100f, -0.01f, -LevelData.DefaultClimbLimit),
                topGravity = reader.Number("topGravity", 0.01f, 100f, LevelData.DefaultClimbLimit),
            };
            level.beats = reader.Chart("beats");
            level.bass = reader.Chart("bass");
            level.spawnPipes = reader.Chart("spawnPipes");
            level.speedUp = reader.Chart("speedUp");
            level.coins = reader.Chart("coins");
            CheckRelations(fileName, level, errors);
            return errors.Count == before ? level : null;
        }
    }

    private static void CheckRelations(string fileName, LevelData level, List<string> errors)
    {
        if (level.difficulty.Length > 0 && Array.IndexOf(Difficulties, level.difficulty) < 0)
        {
            errors.Add($"{fileName}: difficulty: '{level.difficulty}' is not one of easy, medium, hard");
        }
        if (level.song.Length > 0 && SongLibrary.Find(level.song) is null)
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

    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private sealed class FieldReader(string fileName, JsonElement root, List<string> errors)
    {
        public string Text(string field)
        {
            if (!Get(field, out var e))
            {
                return "";
            }
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            {
                errors.Add($"{fileName}: {field}: must be a non-empty text");
                return "";
            }
            return e.GetString()!;
        }

        public float Number(string field, float min, float max)
        {
            if (!Get(field, out var e))
            {
                return 0f;
            }
            return Value(field, e, min, max);
        }

        /// <summary>A number the file may leave out, for tuning with a default.</summary>
        public float Number(string field, float min, float max, float fallback) =>
            root.TryGetProperty(field, out var e) ? Value(field, e, min, max) : fallback;

        public int Integer(string field, int min, int max)
        {
            if (!Get(field, out var e))
            {
                return 0;
            }
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v))
            {
                errors.Add($"{fileName}: {field}: must be a whole number");
                return 0;
            }
            if (v < min || v > max)
            {
                errors.Add($"{fileName}: {field}: {v} is outside {min} to {max}");
            }
            return v;
        }

        public bool Flag(string field, bool fallback)
        {
            if (!root.TryGetProperty(field, out var e))
            {
                return fallback;
            }
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                errors.Add($"{fileName}: {field}: must be true or false");
                return fallback;
            }
            return e.GetBoolean();
        }

        public List<Color> Colours(string field)
        {
            var list = new List<Color>();
            if (!Get(field, out var e))
            {
                return list;
            }
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
            {
                errors.Add($"{fileName}: {field}: must be a list of at least one colour such as \"#22E4FF\"");
                return list;
            }
            var i = 0;
            foreach (var c in e.EnumerateArray())
            {
                var text = c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
                if (!IsHexColour(text))
                {
                    errors.Add($"{fileName}: {field}[{i}]: must be a colour of 6 or 8 hex digits such as \"#22E4FF\"");
                }
                else
                {
                    list.Add(Color.FromHex(text));
                }
                i++;
            }
            return list;
        }

        public List<Beat> Chart(string field)
        {
            var list = new List<Beat>();
            if (!Get(field, out var e))
            {
                return list;
            }
            if (e.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{fileName}: {field}: must be a list of entries {{\"name\", \"time\", \"i1\", \"i2\"}}");
                return list;
            }
            var i = 0;
            var last = float.NegativeInfinity;
            foreach (var entry in e.EnumerateArray())
            {
                var where = $"{field}[{i}]";
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    errors.Add($"{fileName}: {where}: must be an entry {{\"name\", \"time\", \"i1\", \"i2\"}}");
                    i++;
                    continue;
                }
                var beat = new Beat();
                foreach (var p in entry.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "name":
                            if (p.Value.ValueKind != JsonValueKind.String)
                            {
                                errors.Add($"{fileName}: {where}.name: must be a text");
                            }
                            else
                            {
                                beat.name = p.Value.GetString()!;
                            }
                            break;
                        case "time":
                            beat.time = Value($"{where}.time", p.Value, 0f, 3600f);
                            break;
                        case "i1":
                            beat.i1 = Value($"{where}.i1", p.Value, -1000f, 1000f);
                            break;
                        case "i2":
                            beat.i2 = Value($"{where}.i2", p.Value, -1000f, 1000f);
                            break;
                        default:
                            errors.Add($"{fileName}: {where}.{p.Name}: unknown field");
                            break;
                    }
                }
                if (!entry.TryGetProperty("time", out _))
                {
                    errors.Add($"{fileName}: {where}.time: missing");
                }
                else if (beat.time < last)
                {
                    // The director walks each list with a cursor, so an entry out of order would never fire.
                    errors.Add($"{fileName}: {where}.time: {Show(beat.time)} comes before the previous entry's {Show(last)}; the list must be in time order");
                }
                last = MathF.Max(last, beat.time);
                list.Add(beat);
                i++;
            }
            return list;
        }

        private bool Get(string field, out JsonElement e)
        {
            if (root.TryGetProperty(field, out e) && e.ValueKind != JsonValueKind.Null)
            {
                return true;
            }
            errors.Add($"{fileName}: {field}: missing");
            return false;
        }

        private float Value(string field, JsonElement e, float min, float max)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                errors.Add($"{fileName}: {field}: must be a number");
                return 0f;
            }
            var v = (float)d;
            if (v < min || v > max)
            {
                errors.Add($"{fileName}: {field}: {Show(v)} is outside {Show(min)} to {Show(max)}");
            }
            return v;
        }

        private static bool IsHexColour(string text)
        {
            var s = text.StartsWith('#') ? text[1..] : text;
            if (s.Length != 6 && s.Length != 8)
            {
                return false;
            }
            foreach (var ch in s)
            {
                if (!char.IsAsciiHexDigit(ch))
                {
                    return false;
                }
            }
            return true;
        }
    }
}
