using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Plays a level through a harness as a careful player would: the runner flips away from a deadly part
/// ahead in its lane when the other lane is clear; the airplane steers for the middle of the widest free gap.
/// It reads only what is on screen (colliders tagged "Enemy") and acts only by pressing and holding.
/// </summary>
public sealed class RunnerAutopilot
{
    private const float LaneHalf = 0.5f;
    private const float Behind = 0.6f;
    private const int MaxParts = 32;

    private readonly float[] _low = new float[MaxParts];
    private readonly float[] _high = new float[MaxParts];
    private float _lastY;
    private bool _holding;

    /// <summary>Decides this frame's input; call once before each step.</summary>
    public void Drive(Harness h)
    {
        var player = PlayerController.instance;
        var gm = GameManager.instance;
        if (!player.IsAlive() || !gm.IsAlive() || player.dead || player.topPos is null || player.bottomPos is null)
        {
            Hold(h, false);
            return;
        }
        var pos = player.Transform.Position;
        var top = player.topPos.Position.Y;
        var bottom = player.bottomPos.Position.Y;
        var reach = 1.2f + gm.speed * 0.3f;
        var parts = Gather(h.World, pos.X - Behind, pos.X + reach);

        if (!player.flying)
        {
            Hold(h, false);
            var onTop = pos.Y > 0f;
            var other = onTop ? bottom : top;
            if (Blocked(parts, pos.Y) && !Blocked(parts, other))
            {
                h.Press(Centre(h, pos.X));
                _holding = true;
            }
            _lastY = pos.Y;
            return;
        }

        var target = GapCentre(parts, bottom + 0.45f, top - 0.45f);
        var rising = pos.Y - _lastY;
        _lastY = pos.Y;
        Hold(h, pos.Y + rising * 8f < target);
    }

    private void Hold(Harness h, bool hold)
    {
        if (hold && !_holding)
        {
            h.Press(Centre(h, LevelScene.RunnerX));
        }
        else if (!hold && _holding)
        {
            h.Release();
        }
        _holding = hold;
    }

    // A point in the corridor where a press counts as a tap.
    private static Vector2 Centre(Harness h, float x) =>
        h.World.MainCamera?.WorldToScreen(new Vector3(x, 0f, 0f)) ?? new Vector2(960f, 540f);

    private int Gather(World w, float fromX, float toX)
    {
        var n = 0;
        var colliders = w.Physics.Colliders;
        for (var i = 0; i < colliders.Count && n < MaxParts; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy || c.GameObject.Tag != "Enemy")
            {
                continue;
            }
            var (centre, half) = Extent(c);
            if (centre.X + half.X < fromX || centre.X - half.X > toX)
            {
                continue;
            }
            _low[n] = centre.Y - half.Y;
            _high[n] = centre.Y + half.Y;
            n++;
        }
        return n;
    }

    private static (Vector2 Centre, Vector2 Half) Extent(Collider c)
    {
        var s = c.Transform.LossyScale;
        var half = c switch
        {
            BoxCollider b => new Vector2(MathF.Abs(b.Size.X * s.X), MathF.Abs(b.Size.Y * s.Y)) * 0.5f,
            CircleCollider r => new Vector2(r.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))),
            _ => Vector2.Zero,
        };
        return (c.WorldCenter, half);
    }

    private bool Blocked(int parts, float laneY)
    {
        for (var i = 0; i < parts; i++)
        {
            if (_high[i] > laneY - LaneHalf && _low[i] < laneY + LaneHalf)
            {
                return true;
            }
        }
        return false;
    }

    // The middle of the widest stretch of [low, high] that no part covers; the middle of the corridor when all is clear.
    private float GapCentre(int parts, float low, float high)
    {
        SortByLow(parts);
        var bestFrom = 0f;
        var bestTo = 0f;
        var from = low;
        for (var i = 0; i <= parts; i++)
        {
            var to = i < parts ? MathF.Min(_low[i], high) : high;
            if (to - from > bestTo - bestFrom)
            {
                bestFrom = from;
                bestTo = to;
            }
            if (i < parts)
            {
                from = MathF.Max(from, _high[i]);
            }
        }
        return parts == 0 ? (low + high) * 0.5f : (bestFrom + bestTo) * 0.5f;
    }

    private void SortByLow(int n)
    {
        for (var i = 1; i < n; i++)
        {
            var lo = _low[i];
            var hi = _high[i];
            var j = i - 1;
            while (j >= 0 && _low[j] > lo)
            {
                _low[j + 1] = _low[j];
                _high[j + 1] = _high[j];
                j--;
            }
            _low[j + 1] = lo;
            _high[j + 1] = hi;
        }
    }
}
