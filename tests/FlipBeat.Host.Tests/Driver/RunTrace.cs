using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Host.Driver;

namespace FlipBeat.Host.Tests.Driver;

/// <summary>
/// Watches a level step by step as the driver steps it: the step at which each deadly part reaches the runner's
/// x (and the song as heard then, when a song clock is given), and the airplane's height in every step it flies.
/// </summary>
public sealed class RunTrace(Func<double>? heard = null) : IAudioClock
{
    private readonly Dictionary<Collider, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Collider> _met = new(ReferenceEqualityComparer.Instance);
    private long _step;

    /// <summary>Each meeting: the part (numbered as first seen), the step, the song heard then.</summary>
    public List<(int Part, long Step, double Heard)> Meetings { get; } = new();

    public List<float> FlightHeights { get; } = new();

    public void AfterStep(World world)
    {
        _step++;
        var player = PlayerController.instance;
        if (!player.IsAlive())
        {
            return;
        }
        var x = player.Transform.Position.X;
        if (player.flying)
        {
            FlightHeights.Add(player.Transform.Position.Y);
        }
        var colliders = world.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || c.GameObject.Tag != "Enemy")
            {
                continue;
            }
            if (!_ids.TryGetValue(c, out var id))
            {
                id = _ids.Count;
                _ids.Add(c, id);
            }
            if (c.WorldCenter.X <= x && _met.Add(c))
            {
                Meetings.Add((id, _step, heard?.Invoke() ?? 0));
            }
        }
    }
}
