/*
 * Turns the JSON object of a level into typed values for LevelData, with LevelField entries
 * calling one public method per field. The required kinds look their property up through Get,
 * while Flag and the Number with a fallback query the root directly, so that absence gives the
 * default. Numbers, including those inside chart entries, end in Value, which checks kind and
 * range. Problems go into the error list passed to the constructor and a usable value still comes
 * back, so a caller learns of failure from that list and not from the result. The root must be a
 * JSON object, since property lookup throws on other kinds.
 */
using System.Globalization;
using System.Text.Json;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// Reads the fields of one level file's object, each by its kind, and notes every problem as
/// "file: field: what is wrong" instead of stopping at the first.
/// </summary>
internal sealed class LevelFieldReader(string fileName, JsonElement root, List<string> errors)
{
    /// <summary>The largest size of a chart entry's i1 and i2 either way.</summary>
    public const float EntryValueLimit = 1000f;

    /// <summary>
    /// Text made only of white space counts as empty; accepted text is returned as it stands,
    /// untrimmed.
    /// </summary>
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

    /// <summary>A number the file may leave out, for tuning that has a default.</summary>
    public float Number(string field, float min, float max, float fallback) =>
        root.TryGetProperty(field, out var e) ? Value(field, e, min, max) : fallback;

    public int Integer(string field, int min, int max)
    {
        if (!Get(field, out var e))
        {
            return 0;
        }
        // TryGetInt32 refuses fractions and values beyond 32 bits, so 2.5 and 3000000000 both get
        // this message and not the range one.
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
        // Only an absent property takes the fallback; an explicit null is present and is reported
        // as neither true nor false.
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
            // An entry that is not a string fails this test too, so both mistakes share one
            // message and FromHex only receives text of the right shape.
            if (!IsHexColour(text))
            {
                errors.Add($"{fileName}: {field}[{i}]: must be a colour of 6 or 8 hex digits such as \"#22E4FF\"");
            }
            else
            {
                list.Add(Color.FromHex(text));
            }
            // Counts rejected entries as well, so the index in a message is the position in the
            // file, not in the returned list.
            i++;
        }
        return list;
    }

    /// <summary>
    /// Unlike the colours, an empty array is accepted. Entries with a bad value are reported but
    /// still added; only those that are not objects are left out.
    /// </summary>
    public List<Beat> Chart(string field, float minTime, float maxTime)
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
                // Must advance before the continue, or later messages would name the wrong entry.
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
                        beat.time = Value($"{where}.time", p.Value, minTime, maxTime);
                        break;
                    case "i1":
                        beat.i1 = Value($"{where}.i1", p.Value, -EntryValueLimit, EntryValueLimit);
                        break;
                    case "i2":
                        beat.i2 = Value($"{where}.i2", p.Value, -EntryValueLimit, EntryValueLimit);
                        break;
                    default:
                        // A misspelt "time" is reported twice, here as unknown and below as
                        // missing.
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
            // Keeps the latest time so far, not the previous one: with times 2, 5, 3, 4 it stays
            // at 5, so both 3 and 4 are reported. Equal times pass.
            last = MathF.Max(last, beat.time);
            list.Add(beat);
            i++;
        }
        return list;
    }

    /// <summary>A number as messages show it.</summary>
    public static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// An explicit null counts as missing here, so callers that get true need not test for it.
    /// </summary>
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
        // A huge literal may parse to infinity, which the finite test rejects.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            errors.Add($"{fileName}: {field}: must be a number");
            return 0f;
        }
        var v = (float)d;
        // The range includes both ends and is tested after narrowing to float, the type of the
        // limits. An out-of-range number is reported but returned unclamped.
        if (v < min || v > max)
        {
            errors.Add($"{fileName}: {field}: {Show(v)} is outside {Show(min)} to {Show(max)}");
        }
        return v;
    }

    private static bool IsHexColour(string text)
    {
        // Drops one leading # at most, so "##22E4F" leaves six characters but fails on the second
        // #.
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
