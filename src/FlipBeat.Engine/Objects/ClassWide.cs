using System.Runtime.CompilerServices;

namespace FlipBeat.Engine;

/// <summary>
/// A class-wide reference of the game (a manager's instance, a handle kept across scenes), held by each world:
/// worlds side by side (tests run in parallel, a server's replays) never see each other's. It is read and
/// written through the thread's current world: the last one made, built or stepped on that thread.
/// </summary>
public sealed class ClassWide<T>
{
    private readonly int _slot = World.NewClassWideSlot();

    public T? Value
    {
        get
        {
            var value = World.Current?.ClassWide(_slot);
            // Only this setter writes the slot, always with a T: a reference is read back without the type test
            // that shared generic code makes through a lookup, on every read of a manager's instance.
            return typeof(T).IsValueType ? (value is T v ? v : default) : Unsafe.As<object?, T?>(ref value);
        }
        set => World.Current?.SetClassWide(_slot, value);
    }
}
