using System.Globalization;

namespace FlipBeat.Leaderboard.Connections;

/// <summary>
/// The process's limit on open files, and how many connections fit under it. Every connection holds a
/// handle, and a server out of handles cannot accept, open its store or even log: it must refuse
/// connections well before that.
/// </summary>
public static class FileHandleLimit
{
    /// <summary>The soft limit on open files, or null where the system does not tell (not Linux).</summary>
    public static long? Read()
    {
        const string LimitsFile = "/proc/self/limits";
        if (!File.Exists(LimitsFile))
        {
            return null;
        }
        foreach (var line in File.ReadLines(LimitsFile))
        {
            // "Max open files            1024                 1048576              files"
            if (!line.StartsWith("Max open files", StringComparison.Ordinal))
            {
                continue;
            }
            var words = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return words.Length > 0 && long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft)
                ? soft
                : null;
        }
        return null;
    }

    /// <summary>
    /// The most connections that leave room for the runtime (it holds about 200 files of its own at
    /// start), the store and the log: an eighth of the handles, and at least 400, stay free.
    /// </summary>
    public static int ConnectionsUnder(long handles)
    {
        var spare = Math.Max(400, handles / 8);
        return (int)Math.Clamp(handles - spare, 1, int.MaxValue);
    }
}
