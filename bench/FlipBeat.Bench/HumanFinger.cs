using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Bench;

/// <summary>
/// A human finger on the bot's eyes: the bot decides from what is on screen, and each change it wants
/// (a tap, a hold, a let-go) reaches the pointer a reaction time later, moved by Gaussian jitter, never
/// earlier than decided. A press lasts at least 50 ms; one needed press in a hundred is missed and made
/// only once the player notices, a reaction time after it was due. While a change is on its way the
/// player does not decide again.
/// </summary>
public sealed class HumanFinger
{
    private const float MinPress = 0.05f;
    private const float TapLength = 0.09f;
    private const double MissChance = 0.01;

    private readonly RunnerAutopilot _eyes = new();
    private readonly PlayerProfile _profile;
    private readonly Random _random;
    private float _now;
    private float _dueAt = float.NaN;
    private bool _dueHold;
    private bool _held;
    private float _pressedAt;
    private float _tapEndsAt = float.PositiveInfinity;
    private Vector2 _point = new(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f);

    public HumanFinger(PlayerProfile profile, int seed)
    {
        _profile = profile;
        _random = new Random(seed * 7919 + profile.Name.Length * 31 + (profile.Learnt ? 1 : 0));
    }

    /// <summary>Presses this run has missed (and made late).</summary>
    public int Missed { get; private set; }

    /// <summary>Writes this frame's pointer; call once before each step.</summary>
    public void Drive(World world, ref InputSnapshot input, float dt)
    {
        var wish = default(InputSnapshot);
        _eyes.Drive(world, ref wish);
        _point = wish.PointerPosition;
        var flying = PlayerController.instance is { } p && p.IsAlive() && p.flying;
        if (float.IsNaN(_dueAt))
        {
            Decide(wish, flying);
        }

        var wasHeld = _held;
        var pressNow = false;
        if (_held && !flying && _now >= _tapEndsAt)
        {
            _held = false;
        }
        if (!float.IsNaN(_dueAt) && _now >= _dueAt)
        {
            if (_dueHold && !wasHeld)
            {
                pressNow = true;
                _held = true;
                _pressedAt = _now;
                _tapEndsAt = _now + MathF.Max(MinPress, TapLength + Gauss(_profile.Jitter));
                _dueAt = float.NaN;
            }
            else if (!_dueHold && _now >= _pressedAt + MinPress)
            {
                _held = false;
                _dueAt = float.NaN;
            }
            else if (_dueHold == _held && !(_dueHold && !flying))
            {
                _dueAt = float.NaN;
            }
        }
        input.PointerPosition = _point;
        input.PointerPressed = pressNow;
        input.PointerHeld = _held;
        input.PointerReleased = wasHeld && !_held;
        input.PointerFromKeyboard = false;
        _now += dt;
    }

    // A tap the bot makes on the runner, or a change of hold it wants on the airplane, goes on its way.
    private void Decide(in InputSnapshot wish, bool flying)
    {
        bool hold;
        if (flying)
        {
            if (wish.PointerHeld == _held)
            {
                return;
            }
            hold = wish.PointerHeld;
        }
        else if (wish.PointerPressed)
        {
            hold = true;
        }
        else
        {
            return;
        }
        var delay = _profile.Delay;
        if (hold && _random.NextDouble() < MissChance)
        {
            Missed++;
            delay += _profile.Reaction;
        }
        _dueAt = _now + MathF.Max(0f, delay + Gauss(_profile.Jitter));
        _dueHold = hold;
    }

    private float Gauss(float sigma)
    {
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return (float)(sigma * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
