using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The keys bound to tap and to pause as last applied, for the run to read without going to the store.</summary>
public sealed class BoundKeys
{
    /// <summary><see cref="Key.None"/>: Space, Up and W.</summary>
    public Key Tap;

    public Key Pause = KeyBindings.DefaultPause;
}
