using FlipBeat.Engine;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.Storage;

/// <summary>
/// Writes numbered keys to the save store until stopped, printing each one once its write has returned:
/// a way to check that the save file keeps every finished write when the process dies at any moment.
/// </summary>
public static class StoreSoak
{
    public static int Run(string directory, ILog log, TextWriter output, QuitSignal quit)
    {
        using var store = SqliteStore.Open(directory, log);
        var start = store.GetInt("soak.next");
        for (var i = start; !quit.Raised; i++)
        {
            store.SetInt($"soak.int.{i}", i);
            store.SetString($"soak.text.{i}", $"value {i} é");
            store.SetInt("soak.next", i + 1);
            output.WriteLine(i);
            output.Flush();
        }
        return 0;
    }
}
