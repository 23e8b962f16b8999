/*
 * Sends the leaderboard server malformed bodies, content types, limits and routes, and checks the
 * exact refusal. The cases are tables that TestStores.Cross combines with the stores, so a theory
 * gets the store's name first and then its case. Most tests use the servers of the class fixture
 * and expect the score list to be empty afterwards, which holds only while no test stores a score
 * there. The one test with accepted posts therefore starts its own server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>Every kind of bad request gets a 400 with a short JSON reason, and nothing is stored.</summary>
public sealed class BadInputTests(ServersPerStore servers) : IClassFixture<ServersPerStore>
{
    /// <summary>
    /// 1041 bytes, 17 over the limit, with a good name and score, so that its size is the only
    /// ground for refusal.
    /// </summary>
    private static readonly string Oversized = "{\"playerName\":\"abcde\",\"score\":5,\"pad\":\"" + new string('a', 1000) + "\"}";

    private const string Invisible = "playerName must not contain invisible, format or private-use characters";

    // As JSON escapes: bidi overrides and isolates, zero-width characters, a BOM, Hangul fillers, the braille
    // blank, private use, spaces other than the plain one, line separators, a soft hyphen, a tag character,
    // variation selectors where no emoji is, an unassigned code point.
    private static readonly string[] InvisibleNames =
    [
        "\\u202Eevil\\u202C", "abc\\u2066de\\u2069", "zero\\u200Bwidth", "join\\u200Dname", "\\uFEFFbom12",
        "\\u3164\\u3164\\u3164\\u3164\\u3164", "\\u115Ffiller", "half\\uFFA0width", "\\u2800\\u2800\\u2800\\u2800\\u2800",
        "priv\\uE000ate", "plane\\uDB80\\uDC00sixteen", "nb\\u00A0space", "ideo\\u3000space", "thin\\u2009space",
        "line\\u2028break", "soft\\u00ADhyph", "tag\\uDB40\\uDC41s12", "var\\uFE00iant", "abc\\uFE0Fde",
        "abc\\u0378de", "mongol\\u180Eian",
    ];

    /// <summary>
    /// Each row is a body and its reason, and where a body breaks several rules the row fixes which
    /// one is reported: {} misses both fields but names playerName, and six spaces are blank, not
    /// badly spaced. Field names clash whatever their case. A score must be written as a whole
    /// number, so 5.0 and 1e2 fail. 4294967296 is 2 to the 32nd and would become a valid 0 if cut
    /// to 32 bits. Two music notes take 8 bytes in UTF-8 and are still too short, so bytes are not
    /// what is counted.
    /// </summary>
    private static readonly object[][] BodyCases =
    [
        ["", "body must be valid JSON"],
        ["{\"playerName\":\"abcde\",\"score\":5", "body must be valid JSON"],
        ["{'playerName':'abcde','score':5}", "body must be valid JSON"],
        ["{\"playerName\":\"abcde\",\"score\":5,}", "body must be valid JSON"],
        ["{\"playerName\":\"abcde\",\"score\":5} /* c */", "body must be valid JSON"],
        ["{\"playerName\":\"abcde\",\"score\":5}{}", "body must be valid JSON"],
        ["[[[[[[[[[[[[]]]]]]]]]]]]", "body must be valid JSON"],
        ["[]", "body must be a JSON object"],
        ["\"abcde\"", "body must be a JSON object"],
        ["null", "body must be a JSON object"],
        ["{}", "playerName is required"],
        ["{\"score\":5}", "playerName is required"],
        ["{\"playerName\":\"abcde\"}", "score is required"],
        ["{\"playerName\":\"abcde\",\"PLAYERNAME\":\"fghij\",\"score\":5}", "playerName is given twice"],
        ["{\"playerName\":\"abcde\",\"score\":5,\"score\":6}", "score is given twice"],
        ["{\"playerName\":12345,\"score\":5}", "playerName must be a string"],
        ["{\"playerName\":null,\"score\":5}", "playerName must be a string"],
        ["{\"playerName\":[\"abcde\"],\"score\":5}", "playerName must be a string"],
        ["{\"playerName\":\"abcde\",\"score\":\"5\"}", "score must be a whole number"],
        ["{\"playerName\":\"abcde\",\"score\":5.5}", "score must be a whole number"],
        ["{\"playerName\":\"abcde\",\"score\":5.0}", "score must be a whole number"],
        ["{\"playerName\":\"abcde\",\"score\":1e2}", "score must be a whole number"],
        ["{\"playerName\":\"abcde\",\"score\":true}", "score must be a whole number"],
        ["{\"playerName\":\"abcde\",\"score\":null}", "score must be a whole number"],
        ["{\"playerName\":\"abcde\",\"score\":99999999999999999999}", "score must be a whole number"],
        ["{\"playerName\":\"abcde\",\"score\":-1}", "score must be from 0 to 100000"],
        ["{\"playerName\":\"abcde\",\"score\":100001}", "score must be from 0 to 100000"],
        ["{\"playerName\":\"abcde\",\"score\":4294967296}", "score must be from 0 to 100000"],
        ["{\"playerName\":\"abcd\",\"score\":5}", "playerName must be 5 to 20 characters"],
        ["{\"playerName\":\"123456789012345678901\",\"score\":5}", "playerName must be 5 to 20 characters"],
        ["{\"playerName\":\"🎵🎵\",\"score\":5}", "playerName must be 5 to 20 characters"],
        ["{\"playerName\":\"abc\\u0000de\",\"score\":5}", "playerName must not contain control characters"],
        ["{\"playerName\":\"abc\\nde\",\"score\":5}", "playerName must not contain control characters"],
        ["{\"playerName\":\"abcde\\u007f\",\"score\":5}", "playerName must not contain control characters"],
        ["{\"playerName\":\"abc\\u0085de\",\"score\":5}", "playerName must not contain control characters"],
        ["{\"playerName\":\"\\ud800abcde\",\"score\":5}", "playerName must be valid Unicode text"],
        ["{\"playerName\":\"abcde\\udc00\",\"score\":5}", "playerName must be valid Unicode text"],
        [Oversized, "body must be at most 1024 bytes"],
        ["{\"playerName\":\"  spaced  \",\"score\":5}", "playerName must not start or end with a space"],
        ["{\"playerName\":\" abcde\",\"score\":5}", "playerName must not start or end with a space"],
        ["{\"playerName\":\"abcde \",\"score\":5}", "playerName must not start or end with a space"],
        ["{\"playerName\":\"      \",\"score\":5}", "playerName must not be blank"],
        .. InvisibleNames.Select(n => new object[] { "{\"playerName\":\"" + n + "\",\"score\":5}", Invisible }),
    ];

    public static IEnumerable<object[]> Bodies => TestStores.Cross(BodyCases);

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Bad_bodies_are_refused_with_a_reason(string store, string body, string reason)
    {
        // The server belongs to the fixture, so it is not disposed here.
        var host = await servers.GetAsync(store);
        using var response = await host.Client.PostAsync("/scores", new StringContent(body, Encoding.UTF8, "application/json"));
        await AssertRefusedAsync(response, reason);
        // Looks at the stored list as well, since an error answer alone would not show that
        // nothing was kept.
        Assert.Empty(await host.ListAsync());
    }

    /// <summary>
    /// The first body holds 0xFF and 0xFE, which never occur in UTF-8. The second ends in 0xC3, the
    /// start of a two-byte character whose other half is missing; its name is too short as well,
    /// yet the JSON reason comes first. The third is a byte order mark followed by zero bytes.
    /// </summary>
    public static IEnumerable<object[]> RawBodies => TestStores.Cross(
    [
        [new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D }],
        [Encoding.UTF8.GetBytes("{\"playerName\":\"ab\"}").Concat(new byte[] { 0xC3 }).ToArray()],
        [new byte[] { 0xEF, 0xBB, 0xBF, 0x00, 0x00 }],
    ]);

    [Theory]
    [MemberData(nameof(RawBodies))]
    public async Task Bodies_that_are_not_UTF8_are_refused(string store, byte[] body)
    {
        var host = await servers.GetAsync(store);
        // Sent as raw bytes, since StringContent would encode a text into valid UTF-8.
        // ByteArrayContent sets no content type itself, and without one the answer would be 415.
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await host.Client.PostAsync("/scores", content);
        await AssertRefusedAsync(response, "body must be valid JSON");
        Assert.Empty(await host.ListAsync());
    }

    /// <summary>
    /// One empty case crossed with the stores leaves rows that hold just the store's name.
    /// </summary>
    public static IEnumerable<object[]> Stores => TestStores.Cross([[]]);

    /// <summary>
    /// The type must be application/json, in any case, and a charset, if given, must be utf-8,
    /// quoted or not. A charset of utf-8 does not save text/plain.
    /// </summary>
    private static readonly (string? Type, int Status)[] ContentTypes =
    [
        (null, 415), ("text/plain", 415), ("text/plain; charset=utf-8", 415), ("application/x-www-form-urlencoded", 415),
        ("multipart/form-data; boundary=x", 415), ("application/json; charset=iso-8859-1", 415), ("application/jsonp", 415),
        ("text/json", 415), ("application/json", 200), ("application/json; charset=utf-8", 200),
        ("Application/JSON; charset=UTF-8", 200), ("application/json;charset=\"utf-8\"", 200),
    ];

    // Without the check any web page could post for its visitors: a browser sends the refused types cross-site unasked.
    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Posts_must_say_they_are_JSON(string store)
    {
        // A server of its own, because the accepted posts are stored.
        await using var host = await LeaderboardHost.StartAsync(store);
        for (var i = 0; i < ContentTypes.Length; i++)
        {
            var (type, expected) = ContentTypes[i];
            // A different name for each case, typed0 to typed11, all within the 5 to 20 characters
            // allowed, so the list shows which posts got in.
            var name = "typed" + i;
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes("{\"playerName\":\"" + name + "\",\"score\":5}"));
            if (type is not null)
            {
                // Sends the header just as written; the typed property would parse it first.
                content.Headers.TryAddWithoutValidation("Content-Type", type);
            }
            using var response = await host.Client.PostAsync("/scores", content);
            // Assert.True with a message, so that a failure names the content type and not only
            // two numbers.
            Assert.True(expected == (int)response.StatusCode, $"{type ?? "no type"}: {(int)response.StatusCode}");
            if (expected == 415)
            {
                Assert.Equal("{\"error\":\"Content-Type must be application/json\"}", await response.Content.ReadAsStringAsync());
            }
        }
        var kept = (await host.ListAsync()).Select(e => e.PlayerName);
        // The last four cases, typed8 to typed11, in the order they were posted. All have the
        // score 5, so this also holds the list to putting the earlier of equal scores first.
        Assert.Equal(ContentTypes.Select((c, i) => (c.Status, Name: "typed" + i)).Where(c => c.Status == 200).Select(c => c.Name), kept);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task An_oversized_body_without_a_length_is_refused(string store)
    {
        var host = await servers.GetAsync(store);
        // 1041 bytes and 50,000 spaces. Spaces after the object are legal JSON, so only the size
        // is wrong.
        var body = Encoding.UTF8.GetBytes(Oversized + new string(' ', 50_000));
        using var content = new StreamContent(new MemoryStream(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/scores") { Content = content };
        // Chunked sending leaves out Content-Length, so the server cannot refuse by the announced
        // size and has to notice the limit while reading.
        request.Headers.TransferEncodingChunked = true;
        using var response = await host.Client.SendAsync(request);
        await AssertRefusedAsync(response, "body must be at most 1024 bytes");
        Assert.Empty(await host.ListAsync());
    }

    /// <summary>
    /// 0 and 101 lie just outside the range, and 99999999999 does not fit in 32 bits. The case with
    /// an ampersand gives the limit twice, and the last one is an escaped 5 followed by a zero
    /// character.
    /// </summary>
    public static IEnumerable<object[]> Limits => TestStores.Cross(
        [["0"], ["101"], ["-1"], ["abc"], ["1.5"], [""], ["99999999999"], [" 5"], ["5&limit=6"], ["%35%00"]]);

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task Bad_limits_are_refused(string store, string limit)
    {
        var host = await servers.GetAsync(store);
        // Joined on without escaping, so that the ampersand and the percent signs act as query
        // syntax.
        using var response = await host.Client.GetAsync("/scores?limit=" + limit);
        await AssertRefusedAsync(response, "limit must be a whole number from 1 to 100");
    }

    /// <summary>
    /// A known path with a method it does not take answers 405, a path that is not mapped 404.
    /// </summary>
    [Theory]
    [InlineData("DELETE", "/scores", HttpStatusCode.MethodNotAllowed)]
    [InlineData("PUT", "/scores", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/health", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "/scores/abcde", HttpStatusCode.NotFound)]
    [InlineData("GET", "/", HttpStatusCode.NotFound)]
    public async Task Unknown_routes_and_methods_are_refused(string method, string path, HttpStatusCode expected)
    {
        var host = await servers.GetAsync(TestStores.Sqlite);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        using var response = await host.Client.SendAsync(request);
        // Only the status is checked: these answers are not held to the JSON reason the other
        // tests require.
        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// The common check for a refusal with 400: status, media type and the whole body.
    /// </summary>
    private static async Task AssertRefusedAsync(HttpResponseMessage response, string reason)
    {
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // Compares the full text, so an extra field or a space fails. The reason is inserted as it
        // is; one with a quote or a backslash would have to be escaped first.
        Assert.Equal("{\"error\":\"" + reason + "\"}", await response.Content.ReadAsStringAsync());
    }
}
