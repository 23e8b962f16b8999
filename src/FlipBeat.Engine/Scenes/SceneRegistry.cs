namespace FlipBeat.Engine;

/// <summary>The scenes of the build: index 0 first, each also reachable by its name.</summary>
public sealed class SceneRegistry
{
    // A removed scene leaves its slot empty (no name, no builder), so the scenes after it keep their indices.
    private readonly List<(string? Name, Action<World>? Build)> _scenes = new();

    public int Count => _scenes.Count;

    public SceneRegistry Add(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"a scene named '{name}' is already registered");
        }
        _scenes.Add((name, build));
        return this;
    }

    /// <summary>Takes a scene out for good: nothing finds or opens it afterwards; false when there is none of that name.</summary>
    public bool Remove(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            return false;
        }
        _scenes[index] = (null, null);
        return true;
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    /// <summary>True for the index of a scene that can be opened (not one removed).</summary>
    public bool Has(int index) => index >= 0 && index < _scenes.Count && _scenes[index].Build is not null;

    public string NameOf(int index) => _scenes[index].Name ?? "";

    internal Action<World> Builder(int index) => _scenes[index].Build ?? throw new ArgumentException($"scene {index} was removed");

    public IEnumerable<string> Names => _scenes.Select(s => s.Name ?? "");
}
