namespace FlipBeat.Engine;

/// <summary>A key-value store in memory: for headless runs, tests, and a host whose save file cannot be opened.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();

    public int Writes { get; private set; }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        _ints[key] = value;
        Writes++;
    }

    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";

    public void SetString(string key, string value)
    {
        _strings[key] = value;
        Writes++;
    }
}
