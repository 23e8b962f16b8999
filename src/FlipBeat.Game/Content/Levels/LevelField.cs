using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// One field of a level file: its name, what it may hold, and where it lives in <see cref="LevelData"/>.
/// The same entry reads the field, writes it back and compares two records on it.
/// </summary>
public sealed class LevelField
{
    private readonly Action<LevelFieldReader, LevelData> _read;
    private readonly Func<LevelData, string> _write;
    private readonly Func<LevelData, LevelData, bool> _same;

    private LevelField(string name, LevelFieldKind kind, float min, float max,
        Action<LevelFieldReader, LevelData> read, Func<LevelData, string> write, Func<LevelData, LevelData, bool> same)
    {
        Name = name;
        Kind = kind;
        Min = min;
        Max = max;
        _read = read;
        _write = write;
        _same = same;
    }

    public string Name { get; }

    public LevelFieldKind Kind { get; }

    /// <summary>The allowed range of a number or whole number (and of a chart entry's time); 0 for other kinds.</summary>
    public float Min { get; }

    public float Max { get; }

    internal void Read(LevelFieldReader reader, LevelData level) => _read(reader, level);

    /// <summary>The field's value as level-file JSON.</summary>
    internal string Write(LevelData level) => _write(level);

    /// <summary>Whether two records hold the same value in this field.</summary>
    public bool Same(LevelData a, LevelData b) => _same(a, b);

    public static LevelField Text(string name, Func<LevelData, string> get, Action<LevelData, string> set) =>
        new(name, LevelFieldKind.Text, 0f, 0f, (r, l) => set(l, r.Text(name)), l => LevelJson.Text(get(l)), (a, b) => get(a) == get(b));

    public static LevelField Number(string name, float min, float max, Func<LevelData, float> get, Action<LevelData, float> set) =>
        new(name, LevelFieldKind.Number, min, max, (r, l) => set(l, r.Number(name, min, max)), l => LevelJson.Number(get(l)), (a, b) => get(a) == get(b));

    /// <summary>A number that may be left out, in which case it holds <paramref name="fallback"/>.</summary>
    public static LevelField Number(string name, float min, float max, float fallback, Func<LevelData, float> get, Action<LevelData, float> set) =>
        new(name, LevelFieldKind.Number, min, max, (r, l) => set(l, r.Number(name, min, max, fallback)), l => LevelJson.Number(get(l)), (a, b) => get(a) == get(b));

    public static LevelField Integer(string name, int min, int max, Func<LevelData, int> get, Action<LevelData, int> set) =>
        new(name, LevelFieldKind.Integer, min, max, (r, l) => set(l, r.Integer(name, min, max)), l => LevelJson.Integer(get(l)), (a, b) => get(a) == get(b));

    /// <summary>A true-or-false field that may be left out, in which case it holds <paramref name="fallback"/>.</summary>
    public static LevelField Flag(string name, bool fallback, Func<LevelData, bool> get, Action<LevelData, bool> set) =>
        new(name, LevelFieldKind.Flag, 0f, 0f, (r, l) => set(l, r.Flag(name, fallback)), l => get(l) ? "true" : "false", (a, b) => get(a) == get(b));

    public static LevelField Colours(string name, Func<LevelData, List<Color>> get, Action<LevelData, List<Color>> set) =>
        new(name, LevelFieldKind.Colours, 0f, 0f, (r, l) => set(l, r.Colours(name)), l => LevelJson.Colours(get(l)), (a, b) => get(a).SequenceEqual(get(b)));

    /// <summary>A chart list; its entries' times lie in <paramref name="minTime"/> to <paramref name="maxTime"/>.</summary>
    public static LevelField Chart(string name, float minTime, float maxTime, Func<LevelData, List<Beat>> get, Action<LevelData, List<Beat>> set) =>
        new(name, LevelFieldKind.Chart, minTime, maxTime, (r, l) => set(l, r.Chart(name, minTime, maxTime)), l => LevelJson.Chart(get(l)), (a, b) => SameChart(get(a), get(b)));

    private static bool SameChart(List<Beat> a, List<Beat> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].name != b[i].name || a[i].time != b[i].time || a[i].i1 != b[i].i1 || a[i].i2 != b[i].i2)
            {
                return false;
            }
        }
        return true;
    }
}
