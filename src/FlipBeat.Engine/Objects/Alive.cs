using System.Diagnostics.CodeAnalysis;

namespace FlipBeat.Engine;

/// <summary>The absent test: false for null and for anything destroyed.</summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this GameObject? o) => o is not null && !o.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;
}
