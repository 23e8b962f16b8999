using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Plays a level as a careful player would: the runner flips away from a deadly part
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

    // Left and right ends of each part, moved back by how far it travels, so the airplane's x moves instead.
    private readonly float[] _left = new float[MaxParts];
    private readonly float[] _right = new float[MaxParts];

    // How far each part moved up or down since the last frame: doors glide open, walls pulse.
    private readonly float[] _drift = new float[MaxParts];
    private readonly FlightPlanner _planner = new(MaxParts);
    private Dictionary<Collider, float> _lastCentreY = new();
    private Dictionary<Collider, float> _seenCentreY = new();
    private float _lastY;
    private bool _holding;

    /// <summary>
    /// Writes this frame's pointer into a host's input snapshot, as a player's finger would:
    /// a press at a screen point, held on, then released. Call once before each step.
    /// </summary>
    public void Drive(World world, ref InputSnapshot input)
    {
        var wasHolding = _holding;
        Decide(world, out var point);
        input.PointerPosition = point;
        input.PointerPressed = _pressNow;
        input.PointerHeld = _holding;
        input.PointerReleased = wasHolding && !_holding;
        input.PointerFromKeyboard = false;
    }

    private bool _pressNow;

    // Sets _pressNow (a press goes down this frame) and _holding (the pointer is down after this frame).
    private void Decide(World world, out Vector2 point)
    {
        (_lastCentreY, _seenCentreY) = (_seenCentreY, _lastCentreY);
        _seenCentreY.Clear();
        _pressNow = false;
        point = Centre(world, LevelScene.RunnerX);
        var player = PlayerController.instance;
        var gm = GameManager.instance;
        if (!player.IsAlive() || !gm.IsAlive() || player.dead || player.topPos is null || player.bottomPos is null
            || world.Time.TimeScale != 1f)
        {
            _holding = false;
            return;
        }
        var pos = player.Transform.Position;
        var top = player.topPos.Position.Y;
        var bottom = player.bottomPos.Position.Y;
        var reach = 1.2f + gm.speed * 0.3f;
        var parts = Gather(world, pos.X - Behind, pos.X + reach);

        if (!player.flying)
        {
            var onTop = pos.Y > 0f;
            var other = onTop ? bottom : top;
            if (!_holding && Blocked(parts, pos.Y) && !Blocked(parts, other))
            {
                _pressNow = true;
                _holding = true;
                point = Centre(world, pos.X);
            }
            else
            {
                _holding = false;
            }
            _lastY = pos.Y;
            return;
        }

        // The airplane as a player learns to feel it on each level.
        _planner.Feel(player.flySpeed, player.flyingGravityScale, player.bottomGravity, player.topGravity);
        var dt = world.Time.DeltaTime > 0f ? world.Time.DeltaTime : 1f / 60f;
        // The climb rate shows in how far the airplane moved since the last frame.
        var climb = (pos.Y - _lastY) / dt;
        _lastY = pos.Y;
        var n = Gather(world, pos.X - PlaneHalfWidth - 0.3f, pos.X + gm.speed * FlightPlanner.Horizon * dt + 1f);
        var hold = _planner.FirstHold(_low.AsSpan(0, n), _high.AsSpan(0, n), _left.AsSpan(0, n), _right.AsSpan(0, n), _drift.AsSpan(0, n), pos.X, pos.Y, climb, gm.speed, dt, bottom, top);
        _pressNow = hold && !_holding;
        _holding = hold;
    }

    private const float PlaneHalfWidth = 0.5f;
    private const string DoorPart = "Half";

    // A point in the corridor where a press counts as a tap.
    private static Vector2 Centre(World w, float x) =>
        w.MainCamera?.WorldToScreen(new Vector3(x, 0f, 0f)) ?? new Vector2(960f, 540f);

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
            // Only a door's halves glide far; walls pulse and come back.
            var door = c.GameObject.Name.EndsWith(DoorPart, StringComparison.Ordinal);
            _drift[n] = door && _lastCentreY.TryGetValue(c, out var before) ? centre.Y - before : 0f;
            _seenCentreY[c] = centre.Y;
            _left[n] = centre.X - half.X;
            _right[n] = centre.X + half.X;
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
}
