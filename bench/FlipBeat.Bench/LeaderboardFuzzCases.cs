/*
 * Builds one random leaderboard request at a time, each labelled with its kind and whether the
 * server should accept it, refuse it or may do either. Next draws a weighted number and hands over
 * to one builder, which fills a body or path from the tables and wraps it in a FuzzRequest. The
 * builders share one seeded Random, so an added or reordered draw changes the requests that follow
 * for the same seed. Accepted names and signed bodies are remembered with their request number,
 * and later look-alikes and forgeries are made from them. That state is changed without a lock, so
 * calls to Next must not overlap.
 */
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
    /// <summary>
    /// Names expected to be accepted, between 5 and 20 UTF-16 units long. The three notes pass
    /// because each takes two units, giving 6, and "exactly20characters!" sits on the upper edge.
    /// </summary>
    private static readonly string[] s_namePool =
    [
        "alice", "bobby", "carol", "dave_", "erin!", "frank", "grace", "heidi", "ivan7", "judy.",
        "Mallory", "O'Brien", "quote\"name", "back\\slash", "x'); DROP TABLE s;--", "%s%s%n", "<script>",
        "Ünïcødé", "プレイヤー", "🎵🎵🎵", "名前名前名", "spaced  out", "12345", "exactly20characters!",
        "tabless name", "日本語の名前です", "Zoë-Ann", "null_", "undefined", "[]{}:,",
    ];

    /// <summary>
    /// Sent through the JSON serializer, so control and invisible characters arrive as valid
    /// escapes and the name itself has to be the reason for refusal. Length is tested just past
    /// both edges: "abcd" has 4 units and the digit string 21.
    /// </summary>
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

    /// <summary>
    /// Raw JSON values placed in the body as they stand. The lone surrogates must stay written as
    /// escapes, because UTF-8 encoding of a C# string would replace them with U+FFFD and the case
    /// would be lost.
    /// </summary>
    private static readonly string[] s_badNameJson =
    [
        "12345", "null", "true", "[\"abcde\"]", "{\"a\":\"abcde\"}", "\"\\ud800abcde\"", "\"abcde\\udc00\"",
    ];

    /// <summary>
    /// Also raw JSON. 100001 is one above the default maxScore and does not follow another value,
    /// 2147483648 and -2147483649 lie one outside the int range, and 1e2 equals 100 but is written
    /// with an exponent.
    /// </summary>
    private static readonly string[] s_badScoreJson =
    [
        "-1", "100001", "2147483648", "-2147483649", "1e400", "5.5", "1e2", "\"5\"", "true", "null", "[5]", "{}",
        "99999999999999999999999",
    ];

    /// <summary>
    /// Whole bodies, sent unchanged. Several are one step from a good add, such as a trailing
    /// comma, text after the object or a comment, and the one with playerName twice is refused
    /// although many parsers would take it.
    /// </summary>
    private static readonly string[] s_badBodies =
    [
        "", " ", "{", "}", "[]", "null", "\"abcde\"", "42", "{}", "{\"playerName\":\"abcde\"}", "{\"score\":5}",
        "{\"playerName\":\"abcde\",\"score\":5,}", "{\"playerName\":\"abcde\",\"score\":5} trailing",
        "{\"playerName\":\"abcde\",\"playerName\":\"fghij\",\"score\":5}", "{'playerName':'abcde','score':5}",
        "{\"playerName\":\"abcde\",\"score\":5 /* c */}", "{\"playerName\":\"abc", "\u0000\u0000",
    ];

    /// <summary>
    /// Pasted into the query without escaping, so "1&amp;limit=2" becomes a repeated limit
    /// parameter. 0 and 101 lie just outside the 1 to 100 that GoodList draws.
    /// </summary>
    private static readonly string[] s_badLimits = ["0", "101", "-1", "abc", "1.5", "99999999999", "", "1e2", "%00", "1&limit=2"];

    private static readonly (string Method, string Path)[] s_wrongRoutes =
    [
        ("DELETE", "/scores"), ("PUT", "/scores"), ("PATCH", "/scores"), ("POST", "/health"), ("GET", "/nope"),
        ("GET", "/scores/1"), ("GET", "/../etc/passwd"), ("POST", "/scores/../scores/x"), ("GET", "/%2e%2e/x"),
    ];

    private readonly Random _random = new(seed);
    private readonly FlipBeat.Host.Online.PlayerKey _owner = NewKey();
    private readonly FlipBeat.Host.Online.PlayerKey _stranger = NewKey();
    /// <summary>
    /// Keeps the exact bytes sent, so a second sending repeats the signature and its time
    /// unchanged.
    /// </summary>
    private readonly List<(string Name, byte[] Body, int At)> _signed = [];

    // Pool names already sent as good adds, with the request number, so look-alikes of kept names can follow.
    private readonly List<(string Name, int At)> _sent = [];
    /// <summary>
    /// Number of the request being built, starting at 1. The age tests in BadSignature and
    /// Lookalike count in these numbers, not in time.
    /// </summary>
    private int _count;

    /// <summary>
    /// Builds the next request. The bounds are tested from the top, so a kind's share is the gap to
    /// the bound before it: signed adds take rolls 24 to 27, 4 in 100. Lookalike gives null while
    /// no old name is available or the chosen one has no other spelling, and a good list takes its
    /// place.
    /// </summary>
    public FuzzRequest Next()
    {
        // Counted before the builder runs, so the numbers stored in _sent and _signed are those of
        // the request itself.
        _count++;
        var roll = _random.Next(100);
        return roll switch
        {
            < 24 => GoodAdd(),
            < 28 => SignedAdd(),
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
            < 92 => RandomBytes(),
            < 96 => BadSignature() ?? RandomBytes(),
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

    // Names a player's key owns: its signed adds are taken, and forgeries under them are not.
    private FuzzRequest SignedAdd()
    {
        // Six names in all, kept out of _sent, so Lookalike does not respell them.
        var name = "Keyed Player " + _random.Next(6).ToString(CultureInfo.InvariantCulture);
        var score = _random.Next(maxScore + 1);
        var body = Signed(_owner, name, score);
        _signed.Add((name, body, _count));
        return Post("signed-add", body, FuzzExpectation.Accepted);
    }

    // A forged signature is refused in any order; a stranger's key, a bare post or a second sending of a signed add
    // only once the name's first signed add was sent a while ago (so even a parallel run has bound it).
    private FuzzRequest? BadSignature()
    {
        // At request 250 this keeps signed adds numbered 149 or lower. Senders working in parallel
        // rely on that gap for the earlier add to have arrived.
        var old = _signed.FindAll(s => s.At < _count - 100);
        var name = "Keyed Player " + _random.Next(6).ToString(CultureInfo.InvariantCulture);
        // The upper bound is exclusive, so score + 1 in the first case is at most maxScore and the
        // request is refused for its signature, not for its range.
        var score = _random.Next(1, maxScore);
        var signature = _owner.Sign(ClaimBytesScore, name, score, default)!;
        // Cases 0 to 3 spoil a fresh signature and need no history. Cases 4 to 7 need an old
        // signed add, so they are drawn only when there is one; 6 and 7 both fall to the default,
        // which makes a repeated sending twice as likely as a stranger's key or a bare post.
        switch (_random.Next(old.Count > 0 ? 8 : 4))
        {
            case 0:
                return Forged(SignedBody(name, score + 1, signature));
            case 1:
                // Overwrites the last three bytes and keeps the key's length, so a length check
                // alone does not catch it.
                return Forged(SignedBody(name, score, signature with { PublicKey = [.. signature.PublicKey[..^3], 1, 2, 3] }));
            case 2:
                // Cuts the signature to between 0 and 63 bytes.
                return Forged(SignedBody(name, score, signature with { Signature = signature.Signature[..(_random.Next(64))] }));
            case 3:
                return Forged(SignedBody(name, score, signature with { SignedAtMs = signature.SignedAtMs + 1 }));
            case 4:
                return Forged(Signed(_stranger, old[_random.Next(old.Count)].Name, score));
            case 5:
                return Forged(Body(old[_random.Next(old.Count)].Name, score));
            default:
                return Forged(old[_random.Next(old.Count)].Body);
        }
    }

    private FuzzRequest Forged(byte[] body) => Post("bad-signature", body, FuzzExpectation.Refused);

    private const string ClaimBytesScore = FlipBeat.Host.Online.ClaimBytes.ScoreKind;

    private static byte[] Signed(FlipBeat.Host.Online.PlayerKey key, string name, int score) =>
        SignedBody(name, score, key.Sign(ClaimBytesScore, name, score, default)!);

    /// <summary>
    /// Takes the signature apart from the name and score, so BadSignature can pair one with values
    /// it was not made for. Base64 holds no quote or backslash and can stand between quotes as it
    /// is, while the name needs the serializer.
    /// </summary>
    private static byte[] SignedBody(string name, int score, FlipBeat.Host.Online.ClaimSignature signed) =>
        Utf8("{\"playerName\":" + JsonSerializer.Serialize(name) + ",\"score\":" + score.ToString(CultureInfo.InvariantCulture)
            + ",\"publicKey\":\"" + Convert.ToBase64String(signed.PublicKey) + "\",\"signature\":\"" + Convert.ToBase64String(signed.Signature)
            + "\",\"signedAt\":" + signed.SignedAtMs.ToString(CultureInfo.InvariantCulture) + "}");

    /// <summary>
    /// Gives each key a MemoryStore of its own, so the owner and the stranger share no stored key.
    /// </summary>
    private static FlipBeat.Host.Online.PlayerKey NewKey()
    {
        var key = new FlipBeat.Host.Online.PlayerKey(new FlipBeat.Engine.MemoryStore());
        key.Ensure();
        return key;
    }

    /// <summary>
    /// The body is a good one, which leaves the content type as the reason for refusal. An empty
    /// type is passed on as null.
    /// </summary>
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
        // Starts at a random spelling and tries the three in a circle: a start of 2 gives
        // full-width, upper case, then Cyrillic. A spelling equal to the name is skipped, since it
        // would be a plain repeat that the server accepts. "12345" changes only in full-width, and
        // a name in kana in none, which ends in null.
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
        // The two strings are matched by position and must stay equally long and in the same
        // order: "p" at index 3 becomes the Cyrillic letter at index 3.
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
                // Shifts printable ASCII to the full-width block, which has the same order: "a" is
                // 0x61 and becomes 0xFF41. Spaces lie outside the range and stay.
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

    /// <summary>
    /// The name goes between the quotes without the serializer, so it must come from Pick, which
    /// removes quotes and backslashes. Otherwise the body could be refused for broken JSON before
    /// its score is looked at.
    /// </summary>
    private FuzzRequest BadScore() =>
        Post("bad-score", Utf8("{\"playerName\":\"" + Pick() + "\",\"score\":" + s_badScoreJson[_random.Next(s_badScoreJson.Length)] + "}"),
            FuzzExpectation.Refused);

    private FuzzRequest BadBody() => Post("bad-body", Utf8(s_badBodies[_random.Next(s_badBodies.Length)]), FuzzExpectation.Refused);

    private FuzzRequest OversizedBody()
    {
        // The rest of the body is 41 bytes, so the whole is 1065 to 21064 bytes and passes 1 KiB
        // even at its smallest.
        var padding = new string('a', 1024 + _random.Next(20_000));
        return Post("oversized", Utf8("{\"playerName\":\"abcde\",\"score\":5,\"pad\":\"" + padding + "\"}"), FuzzExpectation.Refused);
    }

    private FuzzRequest DeepNesting()
    {
        // Depths of 10 to 509 fall on both sides of System.Text.Json's default limit of 64. The
        // shallow ones are still refused, as the root is an array and not an object.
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
            // Two changes may hit the same byte or write the value already there, so the body can
            // stay valid. That is why either answer is allowed.
            body[_random.Next(body.Length)] = (byte)_random.Next(256);
        }
        if (_random.Next(3) == 0)
        {
            // Keeps 0 to Length - 1 bytes, so at least the closing brace is lost.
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
        // Each text is a full request with its own request line and headers. Some promise more
        // than they send: "10" is hexadecimal for a chunk of 16 bytes, but 15 follow, and
        // Content-Length: 100 has only a short piece behind it.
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
