namespace FlipBeat.Engine;

/// <summary>Something attached to a scene object. Components are copied with their object.</summary>
// Copies of objects make each component anew and copy its fields (see Cloner), so a trimmed build keeps
// every component's constructors and fields.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Cloner.ComponentMembers)]
public abstract class Component
{
    internal GameObject? _owner;
    // The owner's transform and world, whether it is gone and whether it is live (neither destroyed nor inactive),
    // kept here: the loops of a step and the game's absent tests then read the component alone, not its object too.
    private Transform? _transform;
    private World? _world;
    internal bool _ownerGone = true;
    internal bool _ownerLive;

    public GameObject GameObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => _transform ?? GameObject.Transform;

    public World World => _world ?? GameObject.World;

    internal void AttachTo(GameObject owner)
    {
        _owner = owner;
        _transform = owner.Transform;
        _world = owner.World;
        _ownerGone = owner.IsDestroyed;
        _ownerLive = owner.IsLive;
    }

    public bool IsDestroyed => _ownerGone;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Called once the component is attached (also on a copy), before any behaviour hears of it.</summary>
    internal virtual void Attached()
    {
    }

    /// <summary>Called on the copy right after its fields were copied, to reset state that must not be shared.</summary>
    protected internal virtual void OnCopied()
    {
    }

    internal virtual void Detached()
    {
    }

    /// <summary>
    /// The component is about to be made again from its template, having gone with its copy: what copying does
    /// not write goes back to what a new component starts with.
    /// </summary>
    internal virtual void Reused()
    {
    }
}
