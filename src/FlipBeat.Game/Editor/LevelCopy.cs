using System.Reflection;
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>A record copied field by field with its own lists, so editing the copy never touches the level it came from.</summary>
public static class LevelCopy
{
    private static readonly FieldInfo[] s_fields = typeof(LevelData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public static LevelData Of(LevelData level)
    {
        var copy = new LevelData();
        Over(copy, level);
        return copy;
    }

    /// <summary>Writes a copy of every field of <paramref name="level"/> into <paramref name="target"/>, so whatever holds the target plays the new one.</summary>
    public static void Over(LevelData target, LevelData level)
    {
        foreach (var field in s_fields)
        {
            var value = field.GetValue(level);
            field.SetValue(target, value switch
            {
                List<Beat> chart => chart.ConvertAll(static b => new Beat { name = b.name, time = b.time, i1 = b.i1, i2 = b.i2 }),
                List<Color> colours => new List<Color>(colours),
                _ => value,
            });
        }
    }
}
