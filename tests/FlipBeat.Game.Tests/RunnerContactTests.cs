/*
 * Puts objects with chosen tags and names in the runner's way and checks what each contact does to
 * the run, the store and the leaderboard. It also covers the end sequence that draws the runner to
 * the portal, and the runner's restart and skin. A run begins with an invincible spell, so tests
 * that need a fatal contact call PastStart before Kill. Touch only places the object; the contact
 * takes effect in the steps that follow.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

/// <summary>What the runner's contacts mean, its end of level, and its reset at a level start.</summary>
public class RunnerContactTests
{
    private static LevelFixture Quiet(IRandomSource? random = null, Action<Harness>? beforeOpen = null) => new(s =>
    {
        LevelFixture.NoChart(s);
        s.end = 170;
        s.dropTime = 60f;
        s.playerFlyEnd = 90f;
    }, random, beforeOpen: beforeOpen);

    [Fact]
    public void A_wall_touched_while_invincible_does_nothing()
    {
        using var f = Quiet();
        // Half a second is still inside the invincible spell.
        f.H.RunSeconds(0.5f);
        f.Touch("Enemy");
        f.H.Step(5);
        Assert.False(f.Player.dead);
    }

    [Fact]
    public void A_fatal_contact_ends_the_run_in_order()
    {
        using var f = Quiet();
        f.H.Store.SetInt(SaveKeys.Stars, 5);
        f.PastStart();
        f.Player.stars = 2;
        f.H.OneShots.Clear();
        var scale = f.Player.Transform.LocalScale;
        // The run's 2 stars are added to the 5 stored, giving 7, and a score of 12.5 is sent as
        // 12.
        f.Kill(12.5f);

        var p = f.Player;
        Assert.Equal(7, f.H.Store.GetInt(SaveKeys.Stars));
        Assert.Equal(0f, f.Gm.speed);
        Assert.False(f.Gm.countUp);
        Assert.False(p.sprite!.Enabled);
        Assert.False(p.particleSystemA!.Emitting);
        Assert.False(p.player!.ActiveSelf);
        Assert.False(p.airplane!.ActiveSelf);
        Assert.Contains((SoundEffects.Crash, 0.8f), f.H.OneShots);
        Assert.Equal(("Tester", 12), Assert.Single(f.H.Leaderboard.Added));

        var fx = f.World.Find("Explosion(Clone)");
        Assert.NotNull(fx);
        // The explosion takes the runner's scale negated on all axes.
        Assert.Equal(-scale, fx.Transform.LocalScale);
        f.H.RunSeconds(5.1f);
        Assert.True(fx.IsDestroyed);

        // No flips once dead.
        var y = p.Transform.Position.Y;
        f.Tap();
        Assert.Equal(y, p.Transform.Position.Y);
    }

    /// <summary>
    /// Places count from 1, so index 4 gives 5. Names must match exactly: in the last row neither
    /// the lower-case name nor the one with a trailing space counts, and the stored 9 stays.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "Tester", "B", "C", "Tester" }, 5)]
    [InlineData(new[] { "Tester" }, 1)]
    [InlineData(new[] { "A", "tester", "Tester " }, 9)]
    public void The_leaderboard_place_is_the_last_occurrence_of_the_name(string[] names, int place)
    {
        using var f = Quiet();
        f.H.Store.SetInt(SaveKeys.LeaderboardPlace, 9);
        for (var i = 0; i < names.Length; i++)
        {
            f.H.Leaderboard.Records.Add(new LeaderboardRecord(names[i], 100 - i));
        }
        f.PastStart();
        f.Kill();
        Assert.Equal(place, f.H.Store.GetInt(SaveKeys.LeaderboardPlace));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void Scores_go_to_the_leaderboard_rounded_half_to_even(float score, int sent)
    {
        using var f = Quiet();
        f.PastStart();
        f.Kill(score);
        Assert.Equal(sent, f.H.Leaderboard.Added[0].Score);
    }

    [Fact]
    public void Coins_count_with_their_sound_but_not_after_death()
    {
        using var f = Quiet();
        f.H.OneShots.Clear();
        f.Touch("Coin");
        f.H.Step(3);
        Assert.Equal(1, f.Player.coins);
        Assert.Contains(("Coin", 0.6f), f.H.OneShots);

        // A coin without a clip must still be counted.
        f.Player.collectCoin.clip = null;
        f.Touch("Coin");
        f.H.Step(3);
        Assert.Equal(2, f.Player.coins);

        f.PastStart();
        f.Kill();
        // Death switched this object off. Turning it on again lets the contact happen, so the
        // unchanged count comes from the runner's own rule. The star test does the same.
        f.Player.player!.SetActive(true);
        f.Touch("Coin");
        f.H.Step(3);
        Assert.Equal(2, f.Player.coins);
    }

    [Fact]
    public void A_star_counts_even_after_death_and_adds_five_to_seven_bonus_coins()
    {
        var random = new ScriptedRandom();
        using var f = Quiet(random);
        f.NoDecor();
        f.Touch("Untagged", "Star(Clone)");
        f.H.Step(3);
        Assert.Equal(1, f.Player.stars);
        // The upper bound of the draw is exclusive, so 5 to 8 gives a bonus of 5, 6 or 7.
        Assert.Contains(random.IntDraws, d => d.Min == 5 && d.Max == 8);
        Assert.InRange(f.Gm.starScore, 5f, 7f);

        f.PastStart();
        f.Kill();
        f.Player.player!.SetActive(true);
        var before = f.Gm.starScore;
        f.Touch("Untagged", "ShootingStar");
        f.H.Step(3);
        Assert.Equal(2, f.Player.stars);
        Assert.InRange(f.Gm.starScore - before, 5f, 7f);
    }

    [Fact]
    public void The_rules_go_in_order_tag_first_then_name()
    {
        using var f = Quiet();
        // An enemy while invincible falls through to the name rules.
        f.Touch("Enemy", "Portal");
        // The Coin tag is matched before the name, so this object gives a coin and no star.
        f.Touch("Coin", "Star");
        f.H.Step(3);
        Assert.False(f.Player.dead);
        Assert.Equal(1, f.Player.coins);
        Assert.Equal(0, f.Player.stars);
        Assert.Single(f.H.Leaderboard.Added);
    }

    [Fact]
    public void The_portal_sends_the_score_and_wins_two_seconds_later()
    {
        using var f = Quiet();
        f.Gm.score = 20.5f;
        f.Touch("Untagged", "Portal");
        f.H.Step(3);
        Assert.Equal(("Tester", 20), Assert.Single(f.H.Leaderboard.Added));
        Assert.Equal(0, f.H.Store.GetInt(SaveKeys.LeaderboardPlace));
        // With the three steps above this stays just under two seconds; the next wait goes past
        // it.
        f.H.RunSeconds(1.8f);
        Assert.False(f.Gm.victoryGO!.ActiveSelf);
        f.H.RunSeconds(0.3f);
        Assert.True(f.Gm.victoryGO.ActiveSelf);
    }

    [Fact]
    public void The_end_sequence_stores_the_level_length_and_stops_at_the_portal_even_while_paused()
    {
        // The stored 500 is replaced by the level's length of 170, even though that is lower.
        using var f = Quiet(beforeOpen: h => h.Store.SetInt(TestLevel.HighscoreKey, 500));
        f.PastStart();
        f.Player.lerpToPortalSpeed = 0.05f;
        f.Gm.StartSequence(f.Player.End());
        Assert.Equal(170, f.H.Store.GetInt(TestLevel.HighscoreKey));
        Assert.Equal("End", f.Player.playerSpriteAnimator!.LastTrigger);
        Assert.False(f.Player.particleSystemA!.Emitting);

        f.Gm.Pause();
        var from = f.Player.Transform.Position;
        f.H.Step(10);
        var portal = f.Player.portal!.Position;
        // Ten steps at 0.05 each cover 0.5. The pull is counted per step and ignores the time
        // scale, so it works while paused.
        Assert.Equal(Vector3.Distance(from, portal) - 0.5f, Vector3.Distance(f.Player.Transform.Position, portal), 3);
        f.H.Step(600);
        // Exact equality holds because the last move stops at the portal and does not overshoot.
        Assert.Equal(portal, f.Player.Transform.Position);

        // Ten paused seconds later it still pulls; ten running seconds end it.
        f.Gm.UnPause();
        Assert.True(StillPulls(f));
        f.H.RunSeconds(10.1f);
        Assert.False(StillPulls(f));
    }

    /// <summary>
    /// Moves the runner to x -9 and reports whether one step drew it to the right. It changes the
    /// position, so check the position before calling this.
    /// </summary>
    private static bool StillPulls(LevelFixture f)
    {
        f.Player.Transform.Position = new Vector3(-9f, 0f, 0f);
        f.H.Step();
        return f.Player.Transform.Position.X > -9f;
    }

    [Fact]
    public void Restart_of_a_dead_runner_changes_nothing()
    {
        using var f = Quiet();
        f.PastStart();
        f.Kill();
        var pos = f.Player.Transform.Position;
        f.Player.Restart();
        f.H.Step(5);
        Assert.True(f.Player.dead);
        Assert.False(f.Player.sprite!.Enabled);
        Assert.Equal(pos, f.Player.Transform.Position);
    }

    /// <summary>
    /// The holder's sprite serves only as a name to look up: the asset of that name is worn, or
    /// null if there is none. Without a holder the default character is used.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_runner_wears_the_equipped_skin_from_the_assets(bool holder, bool asset)
    {
        var fancy = new Sprite("Fancy", 8, 8);
        using var f = Quiet(beforeOpen: h =>
        {
            if (asset)
            {
                h.World.Assets.Add(fancy);
            }
            if (holder)
            {
                var skins = h.World.CreateObject("Skins").AddComponent<Skins>();
                skins.player = new Sprite("Fancy", 8, 8);
                Skins.instance = skins;
                // Opening the level would otherwise remove the holder before the runner reads it.
                h.World.KeepAlive(skins.GameObject);
            }
        });
        var expected = !holder ? f.Player.defaultCharacter : asset ? fancy : null;
        Assert.Same(expected, f.Player.sprite!.Sprite);
        // The instance is static, so it is cleared to keep this skin out of later tests.
        Skins.instance = null;
    }
}
