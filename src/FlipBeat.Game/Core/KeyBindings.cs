using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// The player's tap and pause keys, saved by name (unset: Space, Up and W tap, P pauses). Applied at every
/// scene's start and at each change: the tap key becomes the world's one pointer key (the mouse always taps,
/// and Escape always pauses too).
/// </summary>
public sealed class KeyBindings : Behaviour
{
    public const Key DefaultPause = Key.P;

    protected override void Awake() => Apply(World);

    public static void Apply(World world)
    {
        var store = world.Services.Store;
        var bound = world.Services.Get<BoundKeys>();
        bound.Tap = Read(store, SaveKeys.TapKey);
        bound.Pause = Read(store, SaveKeys.PauseKey) is var p and not Key.None ? p : DefaultPause;
        world.Input.PointerKeys = bound.Tap == Key.None ? InputState.DefaultPointerKeys : InputState.Bit(bound.Tap);
    }

    /// <summary>Saves a key for tap or pause and applies it; a key that cannot be bound, or the other's key, is refused.</summary>
    public static bool Bind(World world, string saveKey, Key key)
    {
        var other = saveKey == SaveKeys.TapKey ? SaveKeys.PauseKey : SaveKeys.TapKey;
        var store = world.Services.Store;
        var taken = Current(store, other) == key
            || other == SaveKeys.TapKey && Current(store, other) == Key.None && (InputState.DefaultPointerKeys & InputState.Bit(key)) != 0;
        if (!Bindable(key) || taken)
        {
            return false;
        }
        store.SetString(saveKey, key.ToString());
        Apply(world);
        return true;
    }

    /// <summary>Back to Space, Up and W for tap and P for pause.</summary>
    public static void Reset(World world)
    {
        world.Services.Store.SetString(SaveKeys.TapKey, "");
        world.Services.Store.SetString(SaveKeys.PauseKey, "");
        Apply(world);
    }

    /// <summary>Escape stays the way back and out; F11 the fullscreen key; Tab and the pad's meanings move the focus.</summary>
    public static bool Bindable(Key key) =>
        key is > Key.None and < Key.Count and not (Key.Escape or Key.F11 or Key.Tab or Key.BackTab or Key.Accept or Key.Back or Key.Pause);

    /// <summary>What the key does now, for showing: the bound key, or the default.</summary>
    public static Key Current(IKeyValueStore store, string saveKey) =>
        Read(store, saveKey) is var k and not Key.None ? k : saveKey == SaveKeys.PauseKey ? DefaultPause : Key.None;

    private static Key Read(IKeyValueStore store, string saveKey) =>
        Enum.TryParse<Key>(store.GetString(saveKey), out var k) && !int.TryParse(store.GetString(saveKey), out _) && Bindable(k) ? k : Key.None;

    /// <summary>A key as the player reads it: "SPACE", "LEFT SHIFT", "7".</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "SPACE / UP / W",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        _ => key.ToString().ToUpperInvariant(),
    };
}
