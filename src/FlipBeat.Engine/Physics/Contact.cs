namespace FlipBeat.Engine;

/// <summary>A contact report: the other collider and its object, with that object's tag and name.</summary>
public readonly struct Contact
{
    internal Contact(Collider other) => Collider = other;

    public Collider Collider { get; }

    public GameObject Other => Collider.GameObject;

    public string Tag => Other.Tag;

    public string Name => Other.Name;
}
