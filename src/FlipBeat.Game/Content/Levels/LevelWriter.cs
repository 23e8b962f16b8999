using System.Text;

namespace FlipBeat.Game.Content;

/// <summary>Writes a level back in its file format, every field in the order of <see cref="LevelFields"/>; the parser reads it back to the same record.</summary>
public static class LevelWriter
{
    public static string Write(LevelData level)
    {
        var sb = new StringBuilder("{\n");
        var fields = LevelFields.All;
        for (var i = 0; i < fields.Count; i++)
        {
            sb.Append("  \"").Append(fields[i].Name).Append("\": ").Append(fields[i].Write(level));
            sb.Append(i < fields.Count - 1 ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }
}
