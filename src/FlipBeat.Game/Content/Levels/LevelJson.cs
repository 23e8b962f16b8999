using System.Globalization;
using System.Text;
using System.Text.Json;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>How the level file spells each kind of value: numbers in the invariant culture, as short as reads back the same.</summary>
internal static class LevelJson
{
    // Written as the serializer writes a string, without its reflection (which a trimmed build cuts).
    public static string Text(string s)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStringValue(s);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Integer(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Colours(List<Color> colours)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < colours.Count; i++)
        {
            sb.Append(i > 0 ? ", " : "").Append(Text(Hex(colours[i])));
        }
        return sb.Append(']').ToString();
    }

    /// <summary>One entry a line, so a hand edit or a diff touches one cue.</summary>
    public static string Chart(List<Beat> list)
    {
        if (list.Count == 0)
        {
            return "[]";
        }
        var sb = new StringBuilder("[\n");
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            sb.Append("    {\"name\": ").Append(Text(b.name))
                .Append(", \"time\": ").Append(Number(b.time))
                .Append(", \"i1\": ").Append(Number(b.i1))
                .Append(", \"i2\": ").Append(Number(b.i2))
                .Append(i < list.Count - 1 ? "},\n" : "}\n");
        }
        return sb.Append("  ]").ToString();
    }

    private static string Hex(Color c)
    {
        var hex = $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}";
        return Byte(c.A) == 255 ? hex : hex + $"{Byte(c.A):X2}";
    }

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
