using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Bench;

/// <summary>
/// A human finger on the bot's eyes: the bot decides from what is on screen, and each change it wants
/// (a tap, a hold, a let-go) reaches the pointer a reaction time later, moved by Gaussian jitter, never
/// earlier than decided. A press lasts at least 50 ms; one needed press in a hundred is missed and made
/// only once the player notices, a reaction time after it was due. On the runner a player does not decide
/// again while a tap is on its way (the flip it asks for is not on screen yet); on the airplane the finger
/// follows the bot's wish to hold as it was a reaction time ago.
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
    private readonly List<(float At, bool Hold)> _changes = new();
    private bool _lastWish;
    private float _tapAt = float.NaN;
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
        var wasHeld = _held;
        var pressNow = flying ? Fly(wish.PointerHeld) : Run(wish.PointerPressed);
        input.PointerPosition = _point;
        input.PointerPressed = pressNow;
        input.PointerHeld = _held;
        input.PointerReleased = wasHeld && !_held;
        input.PointerFromKeyboard = false;
        _now += dt;
    }

    // The runner: each flip the bot wants is one tap on its way; until it lands the player waits for it.
    private bool Run(bool wanted)
    {
        _changes.Clear();
        _lastWish = false;
        if (_held && _now >= _tapEndsAt)
        {
            _held = false;
            return false;
        }
        if (float.IsNaN(_tapAt) && wanted)
        {
            _tapAt = _now + Delay(true);
        }
        if (float.IsNaN(_tapAt) || _now < _tapAt || _held)
        {
            return false;
        }
        _tapAt = float.NaN;
        return Press();
    }

    // The airplane: the finger follows the bot's wish to hold, each change a reaction time late.
    private bool Fly(bool wanted)
    {
        _tapAt = float.NaN;
        if (wanted != _lastWish)
        {
            var last = _changes.Count > 0 ? _changes[^1].At : _now;
            _changes.Add((MathF.Max(last, _now + Delay(wanted)), wanted));
            _lastWish = wanted;
        }
        var pressNow = false;
        while (_changes.Count > 0 && _changes[0].At <= _now)
        {
            var hold = _changes[0].Hold;
            if (!hold && _held && _now < _pressedAt + MinPress)
            {
                break;
            }
            _changes.RemoveAt(0);
            if (hold && !_held)
            {
                pressNow = Press();
            }
            else if (!hold)
            {
                _held = false;
            }
        }
        return pressNow;
    }

    private bool Press()
    {
        _held = true;
        _pressedAt = _now;
        _tapEndsAt = _now + MathF.Max(MinPress, TapLength + Gauss(_profile.Jitter));
        return true;
    }

    // How long a change takes to reach the finger; a press may be missed and made once noticed.
    private float Delay(bool press)
    {
        var delay = _profile.Delay;
        if (press && _random.NextDouble() < MissChance)
        {
            Missed++;
            delay += _profile.Reaction;
        }
        return MathF.Max(0f, delay + Gauss(_profile.Jitter));
    }

    private float Gauss(float sigma)
    {
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return (float)(sigma * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
