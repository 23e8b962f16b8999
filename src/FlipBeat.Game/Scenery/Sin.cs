using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A marker the scenes attach; it does nothing by itself.</summary>
public sealed class Sin : Behaviour
{
}
