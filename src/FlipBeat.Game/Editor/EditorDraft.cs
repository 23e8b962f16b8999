using System.Globalization;
using System.Text;
using System.Text.Json;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// An edit in progress as text: the level in its own file format, and beside it the grid and where the level
/// came from, so a draft found after a crash reopens to the same chart on the same grid.
/// </summary>
/// <param name="Origin">What was opened, as the opener names it (a built-in level's scene, a song's hash).</param>
public sealed record EditorDraft(LevelData Level, EditorGrid Grid, string Origin)
{
    public static string Write(LevelEditor editor, string origin)
    {
        var g = editor.Grid;
        var level = LevelWriter.Write(editor.Level).TrimEnd().Replace("\n", "\n  ", StringComparison.Ordinal);
        return new StringBuilder("{\n")
            .Append("  \"origin\": \"").Append(JsonEncodedText.Encode(origin).ToString()).Append("\",\n")
            .Append("  \"bpm\": ").Append(N(g.Bpm)).Append(",\n")
            .Append("  \"firstBeat\": ").Append(N(g.FirstBeat)).Append(",\n")
            .Append("  \"subdivision\": ").Append(g.Subdivision.ToString(CultureInfo.InvariantCulture)).Append(",\n")
            .Append("  \"level\": ").Append(level).Append('\n')
            .Append("}\n").ToString();
    }

    /// <returns>The draft, or null with what is wrong in <paramref name="errors"/>.</returns>
    public static EditorDraft? Read(string text, List<string> errors)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            var origin = root.GetProperty("origin").GetString() ?? "";
            var grid = new EditorGrid
            {
                Bpm = root.GetProperty("bpm").GetSingle(),
                FirstBeat = root.GetProperty("firstBeat").GetSingle(),
                Subdivision = root.GetProperty("subdivision").GetInt32(),
            };
            if (!EditorGrid.IsSubdivision(grid.Subdivision) || !(grid.Bpm >= EditorGrid.MinBpm && grid.Bpm <= EditorGrid.MaxBpm))
            {
                errors.Add("draft: the grid's tempo or subdivision is out of range");
                return null;
            }
            var level = LevelParser.Parse("draft", root.GetProperty("level").GetRawText(), errors);
            return level is null ? null : new EditorDraft(level, grid, origin);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            errors.Add($"draft: not a draft: {e.Message}");
            return null;
        }
    }

    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
}
