using System.Runtime.CompilerServices;
using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// The bot's airplane plans: every plan of up to two changes (hold, let go, hold again, or the other way round)
/// over the next frames, scored by the room it keeps from the parts ahead; the first move of the best is taken.
/// Plans that begin alike share their beginning, and the parts each frame can touch are found once, so a frame
/// costs a fraction of trying every plan from scratch while choosing exactly as that would.
/// </summary>
public sealed class FlightPlanner
{
    public const int Horizon = 66;

    private const float PlaneHalfWidth = 0.5f;
    private const float PlaneHalfHeight = 0.32f;
    private const float Margin = 0.04f;
    private const float SafeRoom = 0.6f;

    // A moving part is taken to ease toward where it is going, covering a fixed share of the way each frame.
    private const float Ease = 0.03f;
    private const float MaxGlide = 3.7f;
    private static readonly float[] s_glide = Glide();
    private static readonly int[] s_switchAfter = [0, 2, 4, 7, 10, 14, 19, 25, 32, 40, 50, Horizon];

    private readonly int _most;

    // The parts that overlap the airplane's x at each frame ahead: their lowest and highest reach with the margin.
    private readonly float[] _under;
    private readonly float[] _over;
    private readonly int[] _touching = new int[Horizon];

    // The states along the plan held (or not) from the start, and along its first change from each switch point.
    private readonly float[] _startY = new float[Horizon + 1];
    private readonly float[] _startClimb = new float[Horizon + 1];
    private readonly float[] _startRoom = new float[Horizon + 1];
    private readonly float[] _changedY = new float[Horizon + 1];
    private readonly float[] _changedClimb = new float[Horizon + 1];
    private readonly float[] _changedRoom = new float[Horizon + 1];

    private float _lift;
    private float _gravity;
    private float _minClimb;
    private float _maxClimb;
    private float _dt;
    private float _bottom;
    private float _top;

    public FlightPlanner(int mostParts)
    {
        _most = mostParts;
        _under = new float[Horizon * mostParts];
        _over = new float[Horizon * mostParts];
    }

    /// <summary>The airplane's feel: the lift of a held frame, gravity, and the bounds of its climb rate.</summary>
    public void Feel(float lift, float gravity, float minClimb, float maxClimb) =>
        (_lift, _gravity, _minClimb, _maxClimb) = (lift, gravity, minClimb, maxClimb);

    /// <summary>Whether to hold this frame, for the airplane at (x, y) climbing at <paramref name="climb"/> among the parts given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool FirstHold(ReadOnlySpan<float> low, ReadOnlySpan<float> high, ReadOnlySpan<float> left, ReadOnlySpan<float> right, ReadOnlySpan<float> drift,
        float x, float y, float climb, float speed, float dt, float bottom, float top)
    {
        (_dt, _bottom, _top) = (dt, bottom, top);
        Touching(low, high, left, right, drift, x, speed, dt);
        var bestScore = float.NegativeInfinity;
        var bestHold = false;
        for (var startHeld = 0; startHeld < 2; startHeld++)
        {
            var held = startHeld == 1;
            _startY[0] = y;
            _startClimb[0] = climb;
            _startRoom[0] = float.PositiveInfinity;
            var startHit = Fly(_startY, _startClimb, _startRoom, 0, Horizon, held);
            var startScore = Score(_startY, _startRoom, startHit);
            for (var i = 0; i < s_switchAfter.Length; i++)
            {
                var first = s_switchAfter[i];
                var changedHit = -2;
                for (var j = i; j < s_switchAfter.Length; j++)
                {
                    var second = s_switchAfter[j];
                    float score;
                    if (second == first)
                    {
                        score = startScore;
                    }
                    else if (startHit >= 0 && startHit < first)
                    {
                        score = Hit(startHit);
                    }
                    else if (Bound(_startRoom[first]) <= bestScore)
                    {
                        continue;
                    }
                    else
                    {
                        if (changedHit == -2)
                        {
                            (_changedY[first], _changedClimb[first], _changedRoom[first]) = (_startY[first], _startClimb[first], _startRoom[first]);
                            changedHit = Fly(_changedY, _changedClimb, _changedRoom, first, Horizon, !held);
                        }
                        if (changedHit >= 0 && changedHit < second)
                        {
                            score = Hit(changedHit);
                        }
                        else if (Bound(_changedRoom[second]) <= bestScore)
                        {
                            continue;
                        }
                        else
                        {
                            score = Finish(second, held);
                        }
                    }
                    if (score > bestScore)
                    {
                        bestScore = score;
                        bestHold = (0 < first || 0 >= second) == held;
                    }
                }
            }
        }
        return bestHold;
    }

    // The plan after its second change: from the changed path's state there, held as at the start to the end.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Finish(int second, bool held)
    {
        var y = _changedY[second];
        var climb = _changedClimb[second];
        var room = _changedRoom[second];
        for (var k = second; k < Horizon; k++)
        {
            var near = Step(k, ref y, ref climb, held);
            if (near < 0f)
            {
                return Hit(k);
            }
            room = MathF.Min(room, near);
        }
        return Final(y, room);
    }

    // Flies frames [from, to) holding or not, keeping each state; the frame of the first hit, or -1.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Fly(float[] ys, float[] climbs, float[] rooms, int from, int to, bool held)
    {
        var y = ys[from];
        var climb = climbs[from];
        var room = rooms[from];
        for (var k = from; k < to; k++)
        {
            var near = Step(k, ref y, ref climb, held);
            if (near < 0f)
            {
                return k;
            }
            room = MathF.Min(room, near);
            (ys[k + 1], climbs[k + 1], rooms[k + 1]) = (y, climb, room);
        }
        return -1;
    }

    private float Score(float[] ys, float[] rooms, int hit) => hit >= 0 ? Hit(hit) : Final(ys[Horizon], rooms[Horizon]);

    // No plan scores above the room it has kept so far (capped): one that cannot beat the best is not flown on.
    private static float Bound(float room) => MathF.Min(room, SafeRoom);

    // A hit: the later it comes, the more time there is to do better next frame.
    private static float Hit(int frame) => -1000f + frame;

    // Among safe plans, the one that keeps furthest from everything, then the one nearest the middle.
    private static float Final(float y, float room) => MathF.Min(room, SafeRoom) - MathF.Abs(y) * 0.02f;

    // One frame of flight; the vertical room left to the nearest part it overlaps (negative when they touch).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Step(int k, ref float y, ref float climb, bool held)
    {
        y += climb * _dt;
        climb = Maths.Clamp(climb - _gravity * _dt, _minClimb, _maxClimb);
        if (held)
        {
            climb += _lift;
        }
        if (y > _top)
        {
            y = _top;
            climb = 0f;
        }
        if (y < _bottom)
        {
            y = _bottom;
            climb = 0f;
        }
        var room = float.PositiveInfinity;
        var at = k * _most;
        for (var i = 0; i < _touching[k]; i++)
        {
            var below = y - PlaneHalfHeight - _over[at + i];
            var above = _under[at + i] - (y + PlaneHalfHeight);
            room = MathF.Min(room, MathF.Max(below, above));
        }
        return room;
    }

    // Which parts each frame ahead overlaps in x (the airplane moves, the parts stand), and where they will have glided.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Touching(ReadOnlySpan<float> low, ReadOnlySpan<float> high, ReadOnlySpan<float> left, ReadOnlySpan<float> right, ReadOnlySpan<float> drift,
        float x, float speed, float dt)
    {
        for (var k = 0; k < Horizon; k++)
        {
            var shift = speed * dt * (k + 1);
            var at = x + shift;
            var n = 0;
            for (var i = 0; i < low.Length; i++)
            {
                if (right[i] < at - PlaneHalfWidth || left[i] > at + PlaneHalfWidth)
                {
                    continue;
                }
                var moved = Maths.Clamp(drift[i] * s_glide[k], -MaxGlide, MaxGlide);
                _over[k * _most + n] = high[i] + moved + Margin;
                _under[k * _most + n] = low[i] + moved - Margin;
                n++;
            }
            _touching[k] = n;
        }
    }

    private static float[] Glide()
    {
        var g = new float[Horizon];
        for (var k = 0; k < Horizon; k++)
        {
            g[k] = (1f - MathF.Pow(1f - Ease, k + 1)) / Ease;
        }
        return g;
    }
}
