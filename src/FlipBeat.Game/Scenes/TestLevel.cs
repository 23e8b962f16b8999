using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.BeatChart;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// A short level for tests, benchmarks and bots: about half a minute with walls on both sides, a smasher,
/// speed-ups before the drop and a drop with split walls; nothing spawns after the drop.
/// </summary>
public static class TestLevel
{
    public const string Name = "TestLevel";
    public const string MenuName = "Menu";
    public const string HighscoreKey = "TestLevelBest";

    public static LevelData Setup() => new()
    {
        sceneName = Name,
        highscoreString = HighscoreKey,
        waitSongTime = 1f,
        startingSpeed = 4f,
        dropTime = 12f,
        playerFlyEnd = 20f,
        dropSpeed = 6f,
        dropTimeBetweenSpawns = 0.8f,
        endDropSpeed = 5f,
        endDropTimeBetweenSpawns = 1f,
        timeBetweenSpawnLimit = 0.8f,
        end = 26,
        spawnPipes = Cued(
            Wall(2f, upper: true),
            Wall(3.5f, upper: false),
            Wall(5f, upper: true),
            Smasher(6.5f),
            Wall(8.5f, upper: false),
            Wall(10f, upper: true),
            Wall(13f, upper: false),
            Wall(14.5f, upper: true),
            Wall(16f, upper: false)),
        speedUp = Cued((3f, 5f, 0.1f), (6f, 5.5f, 0.1f), (9f, 6f, 0f), (14f, 0f, 0f)),
        beats = Every(1f, 26f, 0.5f),
        bass = Every(1.5f, 25.5f, 1f),
        colors = [Color.FromHex("#ff2d95"), Color.FromHex("#00e5ff"), Color.FromHex("#b4ff39")],
        colorSpeed = 1f,
        colorLerpSpeed = 0.05f,
    };

    /// <summary>Scene 0 a stand-in menu, scene 1 the test level (as given, or the standard setup).</summary>
    public static SceneRegistry Registry(Func<LevelData>? setup = null)
    {
        var make = setup ?? Setup;
        return new SceneRegistry()
            .Add(MenuName, w => w.CreateObject("Menu"))
            .Add(Name, w => LevelScene.Build(w, make()));
    }
}
