/*
 * Checks that a name belongs to the first key whose signed post is accepted under it. SignedPost
 * plays the players, each with its own key, and BotRuns supplies won runs whose score and replay
 * bytes can be posted. Hosts start with --allow-unverified false, and nearly all answers pass
 * through Expect, which compares the status and returns the body for a closer look at the reason.
 * Refusals are followed by a check that shows what the server kept: the list, a later
 * registration, or the same key trying again. The last two tests carry bindings over a restart and
 * between two servers on one Redis.
 */
using System.Net;
using System.Security.Cryptography;
using FlipBeat.Host.Online;
using FlipBeat.Leaderboard.Tests.Runs;

namespace FlipBeat.Leaderboard.Tests.Names;

/// <summary>
/// Names owned by their player: the first accepted signed submission binds a name to its key, and from then on
/// only that key's signatures are taken under it (or under a look-alike of it); forged signatures never get in.
/// </summary>
public sealed class OwnedNameTests(BotRuns runs) : IClassFixture<BotRuns>
{
    public static TheoryData<string> Stores => TestStores.All();

    /// <summary>
    /// Takes the request as a running task, so that a call can be written inline, and disposes the
    /// response once its body is read. On a wrong status the failure message shows what was sent,
    /// the code received and the server's text.
    /// </summary>
    private static async Task<string> Expect(HttpStatusCode status, Task<HttpResponseMessage> sending, string what)
    {
        using var response = await sending;
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(status == response.StatusCode, $"{what}: {(int)response.StatusCode} {body}");
        return body;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task The_owner_registers_then_posts_runs_and_another_key_is_refused_under_the_name_and_its_look_alikes(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store, ["--allow-unverified", "false"]);
        using var owner = new SignedPost();
        using var intruder = new SignedPost();
        var run = runs.Won(0);
        await Expect(HttpStatusCode.OK, owner.RegisterAsync(host.Client, "Kestrel"), "registration");
        await Expect(HttpStatusCode.OK, owner.RunAsync(host.Client, "Kestrel", run.Score, run.Bytes), "the owner's run");

        // The third name begins with a Cyrillic letter. None of the three was registered by the
        // intruder, and the refusal must cover runs and registrations alike.
        foreach (var name in new[] { "Kestrel", "KESTREL", "Кestrel" })
        {
            // The intruder's signature is honest and made with its own key, so the refusal has to
            // come from ownership, which the text check confirms.
            var body = await Expect(HttpStatusCode.Forbidden, intruder.RunAsync(host.Client, name, runs.Won(1).Score, runs.Won(1).Bytes), name);
            Assert.Contains("belongs to another player", body, StringComparison.Ordinal);
            await Expect(HttpStatusCode.Forbidden, intruder.RegisterAsync(host.Client, name), name + " registration");
        }
        await Expect(HttpStatusCode.Forbidden, host.AddAsync("Kestrel", 0), "a bare post under an owned name");
        // The intruder's key is free to take a name of its own.
        await Expect(HttpStatusCode.OK, intruder.RegisterAsync(host.Client, "Merlin"), "another name");
        // Ownership works in both directions: having a name already gives the owner no right to
        // this one.
        await Expect(HttpStatusCode.Forbidden, owner.RegisterAsync(host.Client, "Merlin"), "the owner under the intruder's name");

        var list = await host.ListAsync();
        // The owner's entry rose from the registration's 0 to the run's score, and the intruder's
        // attempts did not change it.
        Assert.Equal(run.Score, Assert.Single(list, e => e.PlayerName == "Kestrel").Score);
        Assert.Equal(0, Assert.Single(list, e => e.PlayerName == "Merlin").Score);
        Assert.DoesNotContain(list, e => e.PlayerName is "KESTREL" or "Кestrel");
    }

    /// <summary>
    /// The numeric value goes into the name under test, and Forge has to build a body for each
    /// member; one without a case of its own falls into the default branch there.
    /// </summary>
    public enum Forgery
    {
        OverAnotherScore,
        OverAnotherName,
        OverAnotherReplay,
        ReplayedWhole,
        AnotherKeysSignature,
        SignedLongAgo,
        SignedInTheFuture,
        MalformedKey,
        KeyOfAnotherCurve,
        ShortSignature,
        SignatureNotBase64,
        KeyWithoutSignature,
    }

    /// <summary>
    /// Well-formed signatures that fail their check answer 403, while keys or signatures that
    /// cannot be read answer 400. The text is a fragment of the expected message, so a refusal for
    /// another reason fails the test.
    /// </summary>
    public static TheoryData<Forgery, HttpStatusCode, string> Forgeries => new()
    {
        { Forgery.OverAnotherScore, HttpStatusCode.Forbidden, "does not prove this claim" },
        { Forgery.OverAnotherName, HttpStatusCode.Forbidden, "does not prove this claim" },
        { Forgery.OverAnotherReplay, HttpStatusCode.Forbidden, "does not prove this claim" },
        { Forgery.ReplayedWhole, HttpStatusCode.Forbidden, "already sent" },
        { Forgery.AnotherKeysSignature, HttpStatusCode.Forbidden, "does not prove this claim" },
        { Forgery.SignedLongAgo, HttpStatusCode.Forbidden, "signedAt is more than" },
        { Forgery.SignedInTheFuture, HttpStatusCode.Forbidden, "signedAt is more than" },
        { Forgery.MalformedKey, HttpStatusCode.BadRequest, "P-256 public key" },
        { Forgery.KeyOfAnotherCurve, HttpStatusCode.BadRequest, "P-256 public key" },
        { Forgery.ShortSignature, HttpStatusCode.BadRequest, "64 bytes" },
        { Forgery.SignatureNotBase64, HttpStatusCode.BadRequest, "signature must be" },
        { Forgery.KeyWithoutSignature, HttpStatusCode.BadRequest, "signature must be" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_signature_on_a_free_name_is_refused_and_neither_binds_the_name_nor_keeps_a_score(Forgery forgery, HttpStatusCode status, string why)
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"]);
        using var player = new SignedPost();
        var run = runs.Won(1);
        // Gives each case its own name, such as "Forged 3" for ReplayedWhole.
        var name = "Forged " + (int)forgery;
        var body = await Forge(forgery, player, host.Client, name, run);
        var answer = await Expect(status, SignedPost.SendAsync(host.Client, body, run: true), forgery.ToString());
        Assert.Contains(why, answer, StringComparison.Ordinal);
        // The name is still free: a fresh key takes it.
        using var later = new SignedPost();
        await Expect(HttpStatusCode.OK, later.RegisterAsync(host.Client, name), "the name afterwards");
        // Registering posts 0, so a higher score here would mean that the refused run had been
        // kept.
        Assert.Equal(0, Assert.Single(await host.ListAsync(), e => e.PlayerName == name).Score);
    }

    // Each forgery changes one thing of an honest signed run; a replayed one is sent once honestly first.
    private async Task<string> Forge(Forgery forgery, SignedPost player, HttpClient client, string name, BotRuns.Run run)
    {
        var other = runs.Won(0);
        var signed = player.Sign(name, run.Score, run.Bytes);
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        using var stranger = new SignedPost();
        switch (forgery)
        {
            case Forgery.OverAnotherScore:
                // The signature covers the true score while the body claims one point less.
                return SignedPost.Body(name, run.Score - 1, run.Bytes, player.Sign(name, run.Score, run.Bytes));
            case Forgery.OverAnotherName:
                return SignedPost.Body(name, run.Score, run.Bytes, player.Sign(name + "x", run.Score, run.Bytes));
            case Forgery.OverAnotherReplay:
                // Score and replay in the body both come from the other run and fit together; only
                // the signature was made over different replay bytes.
                return SignedPost.Body(name, other.Score, other.Bytes, player.Sign(name, other.Score, run.Bytes));
            case Forgery.ReplayedWhole:
                {
                    // The honest first sending binds its name, so it uses "Forged 3!" and leaves
                    // "Forged 3" free for the caller's last check.
                    var body = SignedPost.Body(name + "!", run.Score, run.Bytes, player.Sign(name + "!", run.Score, run.Bytes));
                    await Expect(HttpStatusCode.OK, SignedPost.SendAsync(client, body, run: true), "the first sending");
                    return body;
                }
            case Forgery.AnotherKeysSignature:
                // The signature is valid for this very claim but made by the stranger, while the
                // body still presents the player's public key.
                return SignedPost.Body(name, run.Score, run.Bytes, signed with { Signature = stranger.Sign(name, run.Score, run.Bytes).Signature });
            case Forgery.SignedLongAgo:
                // The shift is one hour in milliseconds, backwards here and forwards in the next
                // case.
                return Late(name, run, -3_600_000);
            case Forgery.SignedInTheFuture:
                return Late(name, run, +3_600_000);
            case Forgery.MalformedKey:
                return SignedPost.Body(name, run.Score, run.Bytes, signed with { PublicKey = RandomNumberGenerator.GetBytes(91) });
            case Forgery.KeyOfAnotherCurve:
                // A real, well-formed key, so only its curve can be the ground for refusal.
                return SignedPost.Body(name, run.Score, run.Bytes, signed with { PublicKey = p384.ExportSubjectPublicKeyInfo() });
            case Forgery.ShortSignature:
                // Cuts the signature to 40 bytes, where the server's message speaks of 64.
                return SignedPost.Body(name, run.Score, run.Bytes, signed with { Signature = signed.Signature[..40] });
            case Forgery.SignatureNotBase64:
                // Written out by hand because SignedPost.Body encodes the signature itself and so
                // cannot produce text that is not base64.
                return System.Text.Json.JsonSerializer.Serialize(new
                {
                    playerName = name,
                    score = run.Score,
                    replay = Convert.ToBase64String(run.Bytes),
                    publicKey = Convert.ToBase64String(signed.PublicKey),
                    signature = "%%not base64%%",
                    signedAt = signed.SignedAtMs,
                });
            default:
                // Reached by KeyWithoutSignature. Renaming the property leaves the public key in
                // the body with no signature beside it; the quotes in the pattern keep the match
                // to the property name.
                return SignedPost.Body(name, run.Score, run.Bytes, signed).Replace("\"signature\"", "\"note\"", StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Signs with a clock that is off by byMs, so the time is part of what is signed and the
    /// signature itself holds. Changing signedAt afterwards would test a broken signature instead.
    /// </summary>
    private static string Late(string name, BotRuns.Run run, long byMs)
    {
        using var late = new SignedPost(() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + byMs);
        return late.Signed(name, run.Score, run.Bytes);
    }

    [Fact]
    public async Task A_bad_signature_is_refused_before_the_replay_is_looked_at()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"]);
        using var player = new SignedPost();
        var junk = RandomNumberGenerator.GetBytes(300);
        // Signed for 150, so the first post below breaks the signature merely by claiming 151.
        var signed = player.Sign("Early", 150, junk);
        // Played, junk is refused as "not a replay" (422); the signature's refusal comes first.
        await Expect(HttpStatusCode.Forbidden, SignedPost.SendAsync(host.Client, SignedPost.Body("Early", 151, junk, signed), run: true), "bad signature");
        await Expect(HttpStatusCode.BadRequest, SignedPost.SendAsync(host.Client,
            SignedPost.Body("Early", 150, junk, signed with { PublicKey = [0x30, 0x03, 0x02, 0x01, 0x00] }), run: true), "malformed key");
        // The same signature now fits its claim, so the server goes on to the replay and answers
        // 422. This shows that the two refusals above came from the earlier checks.
        await Expect(HttpStatusCode.UnprocessableEntity, SignedPost.SendAsync(host.Client, SignedPost.Body("Early", 150, junk, signed), run: true), "honest junk");
    }

    [Fact]
    public async Task The_binding_is_kept_across_a_restart_of_a_server_on_sqlite()
    {
        await using var first = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"]);
        using var owner = new SignedPost();
        using var intruder = new SignedPost();
        await Expect(HttpStatusCode.OK, owner.RegisterAsync(first.Client, "Restarted"), "registration");
        // The first server has to let go of the SQLite file before the second one opens it.
        await first.StopAsync();
        // shareWith points the new host at the first one's store, without which the name would
        // simply be free.
        await using var second = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"], shareWith: first);
        await Expect(HttpStatusCode.Forbidden, intruder.RegisterAsync(second.Client, "Restarted"), "intruder after the restart");
        // The owner signs with the key it registered before the restart, so acceptance shows that
        // the binding names that key and does not merely block the name.
        var run = runs.Won(0);
        await Expect(HttpStatusCode.OK, owner.RunAsync(second.Client, "Restarted", run.Score, run.Bytes), "owner after the restart");
    }

    [RedisFact]
    public async Task Two_servers_on_one_redis_share_bindings_and_a_race_for_a_new_name_has_one_winner()
    {
        await using var a = await LeaderboardHost.StartAsync(TestStores.Redis, ["--allow-unverified", "false"]);
        await using var b = await LeaderboardHost.StartAsync(TestStores.Redis, ["--allow-unverified", "false"], shareWith: a);
        using var owner = new SignedPost();
        using var rival = new SignedPost();
        await Expect(HttpStatusCode.OK, owner.RegisterAsync(a.Client, "Shared"), "registration on a");
        await Expect(HttpStatusCode.Forbidden, rival.RegisterAsync(b.Client, "Shared"), "rival on b");
        await Expect(HttpStatusCode.OK, owner.RegisterAsync(b.Client, "Shared"), "owner on b");
        // One race could pass by luck of timing, so twenty fresh names are fought over.
        for (var i = 0; i < 20; i++)
        {
            var name = $"Race {i}";
            // Both requests are under way before either is awaited, each through a different
            // server.
            var racing = new[] { owner.RegisterAsync(a.Client, name), rival.RegisterAsync(b.Client, name) };
            var answers = await Task.WhenAll(racing);
            // Sorting removes the question of who won: 200 comes before 403, so one of each gives
            // the same array either way.
            var codes = answers.Select(r => r.StatusCode).Order().ToArray();
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Forbidden], codes);
            // WhenAll keeps the order of its tasks, so index 0 is the owner's answer whichever
            // finished first.
            var winner = answers[0].StatusCode == HttpStatusCode.OK ? owner : rival;
            var loser = winner == owner ? rival : owner;
            foreach (var answer in answers)
            {
                answer.Dispose();
            }
            // When the owner wins through a, this asks b, which refused the rival, and the next
            // line asks a about the rival. Both servers must agree on the winner.
            await Expect(HttpStatusCode.OK, winner.RegisterAsync(b.Client, name), name + " winner again");
            await Expect(HttpStatusCode.Forbidden, loser.RegisterAsync(a.Client, name), name + " loser again");
        }
    }
}
