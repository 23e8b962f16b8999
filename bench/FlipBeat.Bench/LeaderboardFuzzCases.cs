using System.Globalization;
using System.Text;
using System.Text.Json;

namespace FlipBeat.Bench;

/// <summary>
/// A seeded source of good, bad and damaged leaderboard requests, shared by the fuzz test and the
/// fuzz benchmark. Good adds draw from a small pool of names so repeated names and ties are common.
/// </summary>
public sealed class LeaderboardFuzzCases(int seed, int maxScore = 100_000)
{
    private static readonly string[] s_namePool =
    [
        "alice", "bobby", "carol", "dave_", "erin!", "frank", "grace", "heidi", "ivan7", "judy.",
        "Mallory", "O'Brien", "quote\"name", "back\\slash", "x'); DROP TABLE s;--", "%s%s%n", "<script>",
        "Ünïcødé", "プレイヤー", "🎵🎵🎵", "名前名前名", "spaced  out", "12345", "exactly20characters!",
        "tabless name", "日本語の名前です", "Zoë-Ann", "null_", "undefined", "[]{}:,",
    ];

    private static readonly string[] s_badNames =
    [
        "", "abcd", "🎵🎵", "123456789012345678901", "abc\u0000de", "abc\nde", "abcde\u007f", "abc\u0085de",
        "\u001b[31mred", "tab\there",
        // Invisible, format and private-use characters, and spaces where they do not belong.
        "  spaced  ", " leading", "trailing ", "       ", "\u202Eevil\u202C", "zero\u200Bwidth", "\uFEFFbom12",
        "join\u200Dname", "\u3164\u3164\u3164\u3164\u3164", "\u2800\u2800\u2800\u2800\u2800", "priv\uE000ate",
        "nb\u00A0space", "ideo\u3000space", "line\u2028break", "soft\u00ADhyphen", "tag\U000E0041s12", "\u115Ffiller",
        "var\uFE00iant",
    ];

    private static readonly string[] s_wrongContentTypes =
    [
        "text/plain", "application/x-www-form-urlencoded", "multipart/form-data; boundary=x", "application/json; charset=latin1",
        "application/jsonp", "json", "",
    ];

    private static readonly string[] s_badNameJson =
    [
        "12345", "null", "true", "[\"abcde\"]", "{\"a\":\"abcde\"}", "\"\\ud800abcde\"", "\"abcde\\udc00\"",
    ];

    private static readonly string[] s_badScoreJson =
    [
        "-1", "100001", "2147483648", "-2147483649", "1e400", "5.5", "1e2", "\"5\"", "true", "null", "[5]", "{}",
        "99999999999999999999999",
    ];

    private static readonly string[] s_badBodies =
    [
        "", " ", "{", "}", "[]", "null", "\"abcde\"", "42", "{}", "{\"playerName\":\"abcde\"}", "{\"score\":5}",
        "{\"playerName\":\"abcde\",\"score\":5,}", "{\"playerName\":\"abcde\",\"score\":5} trailing",
        "{\"playerName\":\"abcde\",\"playerName\":\"fghij\",\"score\":5}", "{'playerName':'abcde','score':5}",
        "{\"playerName\":\"abcde\",\"score\":5 /* c */}", "{\"playerName\":\"abc", "\u0000\u0000",
    ];

    private static readonly string[] s_badLimits = ["0", "101", "-1", "abc", "1.5", "99999999999", "", "1e2", "%00", "1&limit=2"];

    private static readonly (string Method, string Path)[] s_wrongRoutes =
    [
        ("DELETE", "/scores"), ("PUT", "/scores"), ("PATCH", "/scores"), ("POST", "/health"), ("GET", "/nope"),
        ("GET", "/scores/1"), ("GET", "/../etc/passwd"), ("POST", "/scores/../scores/x"), ("GET", "/%2e%2e/x"),
    ];

    private readonly Random _random = new(seed);

    // Pool names already sent as good adds, with the request number, so look-alikes of kept names can follow.
    private readonly List<(string Name, int At)> _sent = [];
    private int _count;

    public FuzzRequest Next()
    {
        _count++;
        var roll = _random.Next(100);
        return roll switch
        {
            < 28 => GoodAdd(),
            < 37 => GoodList(),
            < 43 => BadLimit(),
            < 52 => BadName(),
            < 58 => BadScore(),
            < 64 => BadBody(),
            < 67 => WrongContentType(),
            < 71 => Lookalike() ?? GoodList(),
            < 74 => OversizedBody(),
            < 78 => DeepNesting(),
            < 83 => WrongRoute(),
            < 90 => Mutated(),
            < 96 => RandomBytes(),
            _ => RawHttp(),
        };
    }

    private FuzzRequest GoodAdd()
    {
        var name = s_namePool[_random.Next(s_namePool.Length)];
        // Zeros (a name being registered) and a few repeated values make ties and no-op adds common.
        var score = _random.Next(10) switch
        {
            0 => 0,
            1 => maxScore,
            < 5 => _random.Next(5) * 100,
            _ => _random.Next(maxScore + 1),
        };
        _sent.Add((name, _count));
        return Post("good-add", Body(name, score), FuzzExpectation.Accepted);
    }

    private FuzzRequest WrongContentType()
    {
        var type = s_wrongContentTypes[_random.Next(s_wrongContentTypes.Length)];
        return new FuzzRequest("wrong-type", HttpMethod.Post, "/scores", Body(Pick(), 5), FuzzExpectation.Refused,
            ContentType: type.Length == 0 ? null : type);
    }

    // Another spelling of a name that was kept a while ago (so even a parallel run has stored it): upper
    // case, Cyrillic letters for Latin ones, or full-width forms. The server must refuse it as taken.
    private FuzzRequest? Lookalike()
    {
        var old = _sent.FindAll(s => s.At < _count - 100);
        if (old.Count == 0)
        {
            return null;
        }
        var name = old[_random.Next(old.Count)].Name;
        var first = _random.Next(3);
        for (var i = 0; i < 3; i++)
        {
            var lookalike = ((first + i) % 3) switch
            {
                0 => name.ToUpperInvariant(),
                1 => Cyrillic(name),
                _ => FullWidth(name),
            };
            if (lookalike != name)
            {
                return Post("lookalike", Body(lookalike, _random.Next(maxScore + 1)), FuzzExpectation.Refused);
            }
        }
        return null;
    }

    private static string Cyrillic(string name)
    {
        const string Latin = "aeopcxyABEKMHOPCTX";
        const string Cyr = "аеорсхуАВЕКМНОРСТХ";
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            var at = Latin.IndexOf(chars[i], StringComparison.Ordinal);
            if (at >= 0)
            {
                chars[i] = Cyr[at];
            }
        }
        return new string(chars);
    }

    private static string FullWidth(string name)
    {
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] is > ' ' and <= '~')
            {
                chars[i] = (char)(chars[i] - 0x21 + 0xFF01);
            }
        }
        return new string(chars);
    }

    private FuzzRequest GoodList()
    {
        var path = _random.Next(4) == 0 ? "/scores" : "/scores?limit=" + (1 + _random.Next(100)).ToString(CultureInfo.InvariantCulture);
        return new FuzzRequest("good-list", HttpMethod.Get, path, null, FuzzExpectation.Accepted);
    }

    private FuzzRequest BadLimit() =>
        new("bad-limit", HttpMethod.Get, "/scores?limit=" + s_badLimits[_random.Next(s_badLimits.Length)], null, FuzzExpectation.Refused);

    private FuzzRequest BadName()
    {
        var json = _random.Next(2) == 0
            ? JsonSerializer.Serialize(s_badNames[_random.Next(s_badNames.Length)])
            : s_badNameJson[_random.Next(s_badNameJson.Length)];
        return Post("bad-name", Utf8("{\"playerName\":" + json + ",\"score\":" + _random.Next(1000).ToString(CultureInfo.InvariantCulture) + "}"),
            FuzzExpectation.Refused);
    }

    private FuzzRequest BadScore() =>
        Post("bad-score", Utf8("{\"playerName\":\"" + Pick() + "\",\"score\":" + s_badScoreJson[_random.Next(s_badScoreJson.Length)] + "}"),
            FuzzExpectation.Refused);

    private FuzzRequest BadBody() => Post("bad-body", Utf8(s_badBodies[_random.Next(s_badBodies.Length)]), FuzzExpectation.Refused);

    private FuzzRequest OversizedBody()
    {
        var padding = new string('a', 1024 + _random.Next(20_000));
        return Post("oversized", Utf8("{\"playerName\":\"abcde\",\"score\":5,\"pad\":\"" + padding + "\"}"), FuzzExpectation.Refused);
    }

    private FuzzRequest DeepNesting()
    {
        var depth = 10 + _random.Next(500);
        return Post("deep", Utf8(new string('[', depth) + new string(']', depth)), FuzzExpectation.Refused);
    }

    private FuzzRequest WrongRoute()
    {
        var (method, path) = s_wrongRoutes[_random.Next(s_wrongRoutes.Length)];
        var body = method is "GET" or "DELETE" ? null : Body(Pick(), 5);
        return new FuzzRequest("wrong-route", new HttpMethod(method), path, body, FuzzExpectation.Refused);
    }

    // Names of their own: a damaged pool name could become a look-alike of one and take it before its owner.
    private FuzzRequest Mutated()
    {
        var body = Body("mutant" + _random.Next(1000).ToString(CultureInfo.InvariantCulture), _random.Next(maxScore + 1));
        var changes = 1 + _random.Next(4);
        for (var i = 0; i < changes; i++)
        {
            body[_random.Next(body.Length)] = (byte)_random.Next(256);
        }
        if (_random.Next(3) == 0)
        {
            body = body[.._random.Next(body.Length)];
        }
        return Post("mutated", body, FuzzExpectation.Either);
    }

    private FuzzRequest RandomBytes()
    {
        var body = new byte[_random.Next(200)];
        _random.NextBytes(body);
        return Post("random-bytes", body, FuzzExpectation.Either);
    }

    // Broken HTTP itself, written straight to the socket: the server's own parser must refuse it.
    private FuzzRequest RawHttp()
    {
        const string Start = "POST /scores HTTP/1.1\r\nHost: fuzz\r\n";
        string[] raw =
        [
            "GARBAGE\r\n\r\n",
            "GET /scores HTTP/1.1\r\n\r\n",
            "GET /scores HTTP/1.1\r\nHost: fuzz\r\nNo colon here\r\n\r\n",
            "GET /sc\u0000ores HTTP/1.1\r\nHost: fuzz\r\n\r\n",
            Start + "Content-Length: abc\r\n\r\n",
            Start + "Content-Length: 5\r\nContent-Length: 6\r\n\r\nabcde",
            Start + "Transfer-Encoding: chunked\r\n\r\nZZ\r\nabc\r\n",
            Start + "Content-Length: 100\r\n\r\n{\"playerName\":\"ab",
            Start + "Transfer-Encoding: chunked\r\n\r\n10\r\n{\"playerName\":\"",
            "GET /scores HTTP/1.1\r\nHost: fuzz\r\nX-Big: " + new string('x', 40_000) + "\r\n\r\n",
        ];
        return new FuzzRequest("raw-http", HttpMethod.Post, "/scores", Utf8(raw[_random.Next(raw.Length)]), FuzzExpectation.Refused, Raw: true);
    }

    private string Pick() => s_namePool[_random.Next(s_namePool.Length)].Replace("\\", "", StringComparison.Ordinal).Replace("\"", "", StringComparison.Ordinal);

    private static FuzzRequest Post(string kind, byte[] body, FuzzExpectation expect) =>
        new(kind, HttpMethod.Post, "/scores", body, expect);

    private static byte[] Body(string name, int score) =>
        Utf8("{\"playerName\":" + JsonSerializer.Serialize(name) + ",\"score\":" + score.ToString(CultureInfo.InvariantCulture) + "}");

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
