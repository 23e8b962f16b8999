using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests.Fixtures;

/// <summary>The test level opened in a harness at 60 frames per second, with its director and runner at hand.</summary>
public sealed class LevelFixture : IDisposable
{
    public LevelFixture(Action<LevelSetup>? tweak = null, IRandomSource? random = null, Dictionary<string, string>? settings = null,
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

    public void Dispose() => H.Dispose();
}
