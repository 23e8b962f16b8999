using FlipBeat.Engine;
using FlipBeat.Host.Online;

namespace FlipBeat.Host.Driver;

/// <summary>
/// What the keyboard can reach now, for scripts that drive the game by keys: the world's focused control, or,
/// while the full-screen ad lies over everything, nothing during its countdown and then its close button.
/// </summary>
public sealed class FocusWatch
{
    public const string AdClose = "AdCloseButton";

    private static readonly object s_adCounting = new();
    private static readonly object s_adClosable = new();

    private object? _reported;
    private bool _any;

    /// <summary>The name of what has the focus now ("" for nothing or a hidden focus).</summary>
    public string Focus { get; private set; } = "";

    /// <summary>Whether the focus moved since the last call (always on the first); <see cref="Focus"/> says where.</summary>
    public bool Moved(World world, AdLayer? ads)
    {
        object? now = ads is { FullScreen.Showing: true } ad ? ad.FullScreen.SecondsToClose > 0 ? s_adCounting : s_adClosable : world.UI.FocusedControl;
        if (_any && ReferenceEquals(now, _reported))
        {
            return false;
        }
        _any = true;
        _reported = now;
        Focus = now == s_adClosable ? AdClose : now is Selectable control ? control.GameObject.Name : "";
        return true;
    }
}
