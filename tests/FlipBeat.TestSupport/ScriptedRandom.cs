/*
 * Answers draws from two separate first-in, first-out queues, one for ints and one for floats, and
 * turns to the seeded source when the matching queue is empty. Only int draws are recorded.
 */
namespace FlipBeat.Engine.Testing;

/// <summary>Gives queued values first, then falls back to a seeded source; for tests of spawn rules.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();
    private readonly SeededRandom _fallback;

    public ScriptedRandom(int seed = 1) => _fallback = new SeededRandom(seed);

    public List<(int Min, int Max, int Result)> IntDraws { get; } = new();

    public void QueueInts(params int[] values)
    {
        foreach (var v in values)
        {
            _ints.Enqueue(v);
        }
    }

    public void QueueFloats(params float[] values)
    {
        foreach (var v in values)
        {
            _floats.Enqueue(v);
        }
    }

    /// <summary>
    /// A queued value is returned as it is, even outside min and max, and leaves the fallback's
    /// sequence where it was.
    /// </summary>
    public int Range(int min, int max)
    {
        var v = _ints.Count > 0 ? _ints.Dequeue() : _fallback.Range(min, max);
        IntDraws.Add((min, max, v));
        return v;
    }

    public float Range(float min, float max) => _floats.Count > 0 ? _floats.Dequeue() : _fallback.Range(min, max);
}
