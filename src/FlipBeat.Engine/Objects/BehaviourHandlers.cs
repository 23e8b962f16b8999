using System.Collections.Concurrent;

namespace FlipBeat.Engine;

/// <summary>
/// Which per-frame handlers a behaviour's type has of its own, found once per type: the frame loops call only
/// those, so the empty handlers of the many behaviours without one cost nothing.
/// </summary>
internal readonly record struct BehaviourHandlers(bool Update, bool FixedUpdate)
{
    private static readonly ConcurrentDictionary<Type, BehaviourHandlers> s_byType = new();

    public static BehaviourHandlers Of(Behaviour b) =>
        s_byType.TryGetValue(b.GetType(), out var known) ? known : s_byType.GetOrAdd(b.GetType(), Read(b));

    // A delegate to a virtual handler binds to the override, whose declaring type says whose it is.
    private static BehaviourHandlers Read(Behaviour b) =>
        new(Own(new Action(b.Update)), Own(new Action(b.FixedUpdate)));

    private static bool Own(Action handler) => handler.Method.DeclaringType != typeof(Behaviour);
}
