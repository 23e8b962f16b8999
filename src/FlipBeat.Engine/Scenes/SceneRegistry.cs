namespace FlipBeat.Engine;

/// <summary>The scenes of the build: index 0 first, each also reachable by its name.</summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action<World> Build)> _scenes = new();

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

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public string NameOf(int index) => _scenes[index].Name;

    internal Action<World> Builder(int index) => _scenes[index].Build;

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);
}
