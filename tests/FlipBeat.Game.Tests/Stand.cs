using FlipBeat.Engine;

namespace FlipBeat.Game.Tests;

/// <summary>
/// Stand-ins for the managers that obstacles and scenery read. They sit on inactive objects, so their own
/// behaviour never runs and each test sets exactly the fields it needs.
/// </summary>
internal static class Stand
{
    public static GameManager Director(World w)
    {
        var o = w.CreateObject("Director");
        o.SetActive(false);
        var director = o.AddComponent<GameManager>();
        GameManager.instance = director;
        return director;
    }

    public static PlayerController Runner(World w, bool flying)
    {
        var o = w.CreateObject("Runner");
        o.SetActive(false);
        var runner = o.AddComponent<PlayerController>();
        runner.flying = flying;
        PlayerController.instance = runner;
        return runner;
    }

    /// <summary>A live behaviour to run sequences on, as the director runs the walls' beats.</summary>
    public static Behaviour Host(World w) => w.CreateObject("Host").AddComponent<Sin>();
}

/// <summary>A seeded source that also keeps every range asked for.</summary>
internal sealed class RangeLog : IRandomSource
{
    private readonly SeededRandom _random;

    public RangeLog(int seed = 1) => _random = new SeededRandom(seed);

    public List<(int Min, int Max, int Result)> Ints { get; } = new();

    public List<(float Min, float Max, float Result)> Floats { get; } = new();

    public int Range(int min, int max)
    {
        var v = _random.Range(min, max);
        Ints.Add((min, max, v));
        return v;
    }

    public float Range(float min, float max)
    {
        var v = _random.Range(min, max);
        Floats.Add((min, max, v));
        return v;
    }
}
