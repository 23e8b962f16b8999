using System.Globalization;

namespace FlipBeat.Bench;

/// <summary>Reads <c>--name value</c> pairs given after a benchmark's name.</summary>
public sealed class BenchOptions
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public BenchOptions(string[] args)
    {
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"expected --option value, got '{args[i]}'");
            }
            _values[args[i][2..]] = args[i + 1];
        }
        if (args.Length % 2 != 0)
        {
            throw new ArgumentException($"option '{args[^1]}' has no value");
        }
    }

    public string Text(string name, string fallback) => _values.GetValueOrDefault(name, fallback);

    public int Number(string name, int fallback) =>
        _values.TryGetValue(name, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

    /// <summary>The server to load; only loopback addresses are accepted, since the load is meant for a local server.</summary>
    public Uri LoopbackUrl()
    {
        var url = new Uri(Text("url", "http://127.0.0.1:5080"));
        if (!url.IsLoopback)
        {
            throw new ArgumentException($"--url must be a loopback address (127.0.0.1, localhost, [::1]), got {url}");
        }
        return url;
    }
}
