/*
 * Writes the beats to a temporary file beside the target, then moves it into place, so a write
 * that throws midway leaves an existing chart untouched.
 */
using System.Text.Json;
using FlipBeat.Game;

namespace FlipBeat.Host.Driver;

/// <summary>Writes recorded beat times as a JSON list of chart entries, the way level files hold them.</summary>
public static class ChartFile
{
    public static void Write(string path, IReadOnlyList<Beat> beats)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var b in beats)
            {
                json.WriteStartObject();
                json.WriteString("name", b.name);
                // Four decimals are kept: 1.23456 is written as 1.2346.
                json.WriteNumber("time", Math.Round(b.time, 4));
                json.WriteNumber("i1", b.i1);
                json.WriteNumber("i2", b.i2);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        // Must follow the using block, whose end flushes the JSON and closes the file.
        File.Move(temp, full, overwrite: true);
    }
}
