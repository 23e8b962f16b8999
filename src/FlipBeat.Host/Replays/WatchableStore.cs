using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>
/// The save store the game sees. While a run is watched its writes (stars, coins, best distance, challenges) go to
/// a layer that is dropped afterwards: watching a run again earns nothing and changes nothing saved.
/// </summary>
public sealed class WatchableStore(IKeyValueStore saved) : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _watching;

    public bool Watching
    {
        get => _watching;
        set
        {
            _watching = value;
            _ints.Clear();
            _strings.Clear();
        }
    }

    public int GetInt(string key) => _watching && _ints.TryGetValue(key, out var v) ? v : saved.GetInt(key);

    public void SetInt(string key, int value)
    {
        if (_watching)
        {
            _ints[key] = value;
            return;
        }
        saved.SetInt(key, value);
    }

    public string GetString(string key) => _watching && _strings.TryGetValue(key, out var v) ? v : saved.GetString(key);

    public void SetString(string key, string value)
    {
        if (_watching)
        {
            _strings[key] = value;
            return;
        }
        saved.SetString(key, value);
    }
}
