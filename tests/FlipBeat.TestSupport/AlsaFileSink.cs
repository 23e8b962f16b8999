using System.Diagnostics;

namespace FlipBeat.Engine.Testing;

/// <summary>
/// An ALSA setup for a game run whose sound goes into a FIFO as raw 16-bit stereo, through ALSA's file plugin,
/// instead of to a sound card: whoever drains the FIFO plays the card's clock.
/// </summary>
public static class AlsaFileSink
{
    /// <summary>Makes the FIFO (unless it is there) and the config beside it; returns the config's path, for ALSA_CONFIG_PATH.</summary>
    public static string Create(string fifo, int rate)
    {
        if (!File.Exists(fifo))
        {
            using var mk = Process.Start("mkfifo", [fifo]);
            mk.WaitForExit();
        }
        var config = Path.Combine(Path.GetDirectoryName(fifo)!, "asound.conf");
        File.WriteAllText(config, $$"""
            pcm.!default {
              type plug
              slave { pcm "capture"; format S16_LE; rate {{rate}}; channels 2 }
            }
            pcm.capture {
              type file
              slave.pcm "null"
              file "{{fifo}}"
              format "raw"
            }
            pcm.null { type null }
            """);
        return config;
    }
}
