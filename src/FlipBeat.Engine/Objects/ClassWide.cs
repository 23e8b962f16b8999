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
        get => World.Current is { } w ? w.ClassWide<T>(_slot) : default;
        set => World.Current?.SetClassWide(_slot, value);
    }
}
