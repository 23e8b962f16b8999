using System.Text;

namespace FlipBeat.Leaderboard.Names;

/// <summary>
/// The Cyrillic and Greek letters that are drawn like a Latin letter in common fonts, and that letter.
/// Capitals map to Latin capitals before case folding, small letters to Latin small letters after it.
/// </summary>
public static class LookalikeLetters
{
    private static readonly Dictionary<int, char> s_capitals = Table(
        "АA", "ВB", "ЕE", "ЅS", "ІI", "ЈJ", "КK", "МM", "НH", "ОO", "РP", "СC", "ТT", "УY", "ХX", "ҮY", "ԚQ", "ԜW",
        "ӀI", "ΑA", "ΒB", "ΕE", "ΖZ", "ΗH", "ΙI", "ΚK", "ΜM", "ΝN", "ΟO", "ΡP", "ΤT", "ΥY", "ΧX");

    private static readonly Dictionary<int, char> s_smalls = Table(
        "аa", "еe", "оo", "рp", "сc", "уy", "хx", "ѕs", "іi", "јj", "ԁd", "һh", "ԛq", "ԝw", "үy", "ӏl",
        "αa", "ιi", "κk", "νv", "οo", "ρp", "τt", "υu", "χx", "ηn", "ɡg", "ıi");

    public static Rune Capital(Rune rune) => s_capitals.TryGetValue(rune.Value, out var latin) ? new Rune(latin) : rune;

    public static Rune Small(Rune rune) => s_smalls.TryGetValue(rune.Value, out var latin) ? new Rune(latin) : rune;

    private static Dictionary<int, char> Table(params string[] pairs)
    {
        var table = new Dictionary<int, char>(pairs.Length);
        foreach (var pair in pairs)
        {
            table.Add(pair[0], pair[1]);
        }
        return table;
    }
}
