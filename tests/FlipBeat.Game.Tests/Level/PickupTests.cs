/*
 * Checks what happens when something touches a star or a coin, using small worlds built by hand
 * instead of a level. Each test makes a template, puts a tagged trigger box at the same spot as
 * the pickup and lets the harness run until the overlap is noticed. A star touched by the runner
 * is destroyed and leaves an effect behind for five seconds. A coin turns from kinematic to
 * moving, gets a random upward speed and disappears two seconds later. Other tags must leave both
 * untouched.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class PickupTests
{
    /// <summary>
    /// The tag alone decides how the pickup reacts, so the tests for the runner and for other
    /// objects differ only in that argument.
    /// </summary>
    private static GameObject Toucher(World w, string tag, Vector3 at)
    {
        var o = w.CreateObject("Toucher");
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().IsTrigger = true;
        return o;
    }

    /// <summary>
    /// IsKinematic is not set here, unlike in the coin template, because the star is expected to
    /// set it on its own body.
    /// </summary>
    private static GameObject StarTemplate(World w)
    {
        var t = w.CreateTemplate("Star");
        var star = t.AddComponent<Star>();
        star.rb = t.AddComponent<Body>();
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.3f;
        star.particleEffect = w.CreateTemplate("StarBurst");
        return t;
    }

    private static GameObject CoinTemplate(World w)
    {
        var t = w.CreateTemplate("Coin");
        t.Tag = "Coin";
        var coin = t.AddComponent<Coin>();
        coin.rb = t.AddComponent<Body>();
        // The coin starts kinematic so that it hangs in place. The tests take the switch to
        // non-kinematic as the sign that it was collected.
        coin.rb.IsKinematic = true;
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.3f;
        return t;
    }

    private static int Count(World w, string name)
    {
        var n = 0;
        foreach (var o in w.Objects)
        {
            // Objects already destroyed may still be listed, so the name alone is not enough to
            // count one.
            if (o.Name == name && o.IsAlive())
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void A_star_is_made_kinematic_so_physics_leaves_it_in_place()
    {
        using var h = new Harness();
        var star = h.World.Instantiate(StarTemplate(h.World), new Vector3(3f, 2f, 0f), 0f);
        Assert.True(star.GetComponent<Star>()!.rb!.IsKinematic);
        h.RunSeconds(1f);
        Assert.Equal(new Vector3(3f, 2f, 0f), star.Transform.Position);
    }

    [Fact]
    public void A_touched_star_is_gone_at_once_but_its_effect_lives_five_seconds()
    {
        using var h = new Harness();
        var template = StarTemplate(h.World);
        Toucher(h.World, "Player", new Vector3(3f, 2f, 0f));
        var star = h.World.Instantiate(template, new Vector3(3f, 2f, 0f), 0f);
        // The effect is an instance of the StarBurst template, so it is looked up under the
        // "(Clone)" name. Exactly one must appear within 0.1 seconds.
        Assert.True(h.RunUntil(() => Count(h.World, "StarBurst(Clone)") == 1, 0.1f));
        var effect = h.World.Find("StarBurst(Clone)")!;
        Assert.Equal(new Vector3(3f, 2f, 0f), effect.Transform.Position);
        Assert.Equal(0f, effect.Transform.Rotation);
        h.RunSeconds(0.07f);
        Assert.False(star.IsAlive());
        // About 4.87 seconds have passed since the effect appeared, so it must still live. The
        // next 0.2 seconds bring it to about 5.07, past its five seconds.
        h.RunSeconds(4.8f);
        Assert.True(effect.IsAlive());
        h.RunSeconds(0.2f);
        Assert.False(effect.IsAlive());
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Coin")]
    [InlineData("Untagged")]
    public void Only_the_runner_collects_a_star(string tag)
    {
        using var h = new Harness();
        var template = StarTemplate(h.World);
        Toucher(h.World, tag, new Vector3(3f, 2f, 0f));
        var star = h.World.Instantiate(template, new Vector3(3f, 2f, 0f), 0f);
        h.RunSeconds(0.5f);
        Assert.True(star.IsAlive());
        // No effect may appear either, as a star could survive and still burst.
        Assert.Equal(0, Count(h.World, "StarBurst(Clone)"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_touched_coin_is_knocked_up_by_5_or_6_and_gone_two_seconds_later(int seed)
    {
        var random = new ScriptedRandom(seed);
        using var h = new Harness(random: random);
        var template = CoinTemplate(h.World);
        Toucher(h.World, "Player", new Vector3(3f, 2f, 0f));
        var coin = h.World.Instantiate(template, new Vector3(3f, 2f, 0f), 0f);
        var rb = coin.GetComponent<Coin>()!.rb!;
        Assert.True(h.RunUntil(() => !rb.IsKinematic, 0.1f));
        // The scripted random records its draws, so this proves that one touch draws once. The
        // upper bound 7 is exclusive, which leaves 5 and 6.
        var (min, max, n) = Assert.Single(random.IntDraws);
        Assert.Equal((5, 7), (min, max));
        // The drawn number becomes the upward speed unchanged, with no sideways part.
        Assert.Equal(new Vector2(0f, n), rb.Velocity);
        h.RunSeconds(1.9f);
        Assert.True(coin.IsAlive());
        // Any height other than the starting 2 will do, since the coin may be on its way up or
        // already falling.
        Assert.True(coin.Transform.Position.Y != 2f);
        // This makes 2.1 seconds since the touch, just past the two-second lifetime.
        h.RunSeconds(0.2f);
        Assert.False(coin.IsAlive());
    }

    [Fact]
    public void Coin_impulses_come_out_both_5_and_6_and_nothing_else()
    {
        var seen = new HashSet<float>();
        // Every seed gets a fresh world, and the set keeps the distinct speeds. Twenty seeds must
        // be enough for both values to turn up.
        for (var seed = 1; seed <= 20; seed++)
        {
            using var h = new Harness(seed: seed);
            var template = CoinTemplate(h.World);
            Toucher(h.World, "Player", Vector3.Zero);
            var rb = h.World.Instantiate(template, Vector3.Zero, 0f).GetComponent<Coin>()!.rb!;
            h.RunUntil(() => !rb.IsKinematic, 0.1f);
            seen.Add(rb.Velocity.Y);
        }
        Assert.Equal([5f, 6f], seen.Order());
    }

    [Fact]
    public void A_coin_touched_by_anything_else_stays_put()
    {
        using var h = new Harness();
        var template = CoinTemplate(h.World);
        Toucher(h.World, "Enemy", new Vector3(3f, 2f, 0f));
        var coin = h.World.Instantiate(template, new Vector3(3f, 2f, 0f), 0f);
        // Longer than the two seconds a collected coin lives, so a removal started by mistake
        // would show.
        h.RunSeconds(2.5f);
        Assert.True(coin.IsAlive());
        Assert.True(coin.GetComponent<Coin>()!.rb!.IsKinematic);
        Assert.Equal(new Vector3(3f, 2f, 0f), coin.Transform.Position);
    }
}
