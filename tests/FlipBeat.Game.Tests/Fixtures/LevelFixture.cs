using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests.Fixtures;

/// <summary>The test level opened in a harness at 60 frames per second, with its director and runner at hand.</summary>
public sealed class LevelFixture : IDisposable
{
    public LevelFixture(Action<LevelData>? tweak = null, IRandomSource? random = null, Dictionary<string, string>? settings = null,
        Action<Harness>? beforeOpen = null)
    {
        H = new Harness(TestLevel.Registry(() =>
        {
            var s = TestLevel.Setup();
            tweak?.Invoke(s);
            return s;
        }), random: random, settings: settings);
        H.Store.SetString(SaveKeys.SFX, SaveKeys.On);
        H.Store.SetString(SaveKeys.Music, SaveKeys.On);
        H.Store.SetString(SaveKeys.SavedName, "Tester");
        beforeOpen?.Invoke(H);
        H.Open(TestLevel.Name);
    }

    public Harness H { get; }

    public World World => H.World;

    public GameManager Gm => GameManager.instance!;

    public PlayerController Player => PlayerController.instance!;

    /// <summary>Screen point in the corridor, where a tap flips the runner.</summary>
    public static readonly Vector2 CorridorPoint = new(960f, 540f);

    /// <summary>Screen point in the strip above the top edge, where taps do nothing.</summary>
    public static readonly Vector2 StripPoint = new(960f, 100f);

    public void Tap() => H.Tap(CorridorPoint);

    /// <summary>A setup with no chart at all, for tests that place what they need.</summary>
    public static void NoChart(LevelData s)
    {
        s.spawnPipes = new();
        s.speedUp = new();
        s.beats = new();
        s.bass = new();
    }

    /// <summary>Stops the decor spawner, so scripted random draws go only where a test expects them.</summary>
    public void NoDecor() => Gm.misc!.amount = -1;

    /// <summary>An object with a trigger collider, touching whatever is at the position.</summary>
    public GameObject Probe(string tag, string name, Vector3 position)
    {
        var o = World.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var c = o.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.2f;
        return o;
    }

    /// <summary>A probe on the runner.</summary>
    public GameObject Touch(string tag, string name = "Probe") => Probe(tag, name, Player.Transform.Position);

    /// <summary>Steps until the runner's entry slide is over (flips allowed, invincibility gone).</summary>
    public void PastStart() => H.RunSeconds(2.2f);

    /// <summary>Kills the runner with a probe on it and steps until the contact is seen.</summary>
    public void Kill(float? atDistance = null)
    {
        Touch("Enemy");
        var died = H.RunUntil(() =>
        {
            // Held until the contact, so the score sent is exactly this.
            if (atDistance is { } d && !Player.dead)
            {
                Gm.score = d;
            }
            return Player.dead;
        }, 0.2f);
        Assert.True(died, "the runner should have died");
    }

    public void Dispose() => H.Dispose();
}
