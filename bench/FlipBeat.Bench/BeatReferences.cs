/*
 * Gets beat times from two outside programs so that they can be compared with the game's own
 * tracker. A caller first asks EnsureAubio or EnsureEssentia, and calls Aubio or Essentia only if
 * the answer was true. Both pairs rest on Found, which searches PATH, and Run, which starts a
 * process and collects its output. The scratch folder holds the npm package and the Node.js
 * script, and must exist before EnsureEssentia writes there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace FlipBeat.Bench;

/// <summary>
/// The two beat trackers ours is measured against, run as separate processes on the same WAV files
/// (their times include decoding): aubio's command-line tool and Essentia's multi-feature rhythm
/// extractor under Node.js. Each is installed here when missing.
/// </summary>
public sealed class BeatReferences(string scratch)
{
    /// <summary>
    /// Walks the WAV chunks from byte 12, skipping the pad byte after odd sizes, and needs "fmt "
    /// ahead of "data" for the channel count. Samples are read as 16-bit and averaged to mono: a
    /// stereo frame of 16384 and 0 becomes 16384 / 65536 = 0.25. A rate other than 44100 throws, so
    /// node exits with an error and Essentia returns no beats. Only the JSON may go to standard
    /// output, since all of it is parsed.
    /// </summary>
    private const string EssentiaScript = """
        const fs = require('fs');
        const { Essentia, EssentiaWASM } = require('essentia.js');
        const data = fs.readFileSync(process.argv[2]);
        let at = 12, channels = 0, rate = 0, samples = null;
        while (at + 8 <= data.length) {
          const id = data.toString('ascii', at, at + 4), size = data.readInt32LE(at + 4), body = at + 8;
          if (id === 'fmt ') { channels = data.readInt16LE(body + 2); rate = data.readInt32LE(body + 4); }
          if (id === 'data') {
            const frames = Math.floor(Math.min(size, data.length - body) / (2 * channels));
            samples = new Float32Array(frames);
            for (let i = 0; i < frames; i++) {
              let sum = 0;
              for (let c = 0; c < channels; c++) sum += data.readInt16LE(body + 2 * (i * channels + c));
              samples[i] = sum / (32768 * channels);
            }
            break;
          }
          at = body + size + (size & 1);
        }
        if (rate !== 44100) throw new Error('expected 44.1 kHz, got ' + rate);
        const essentia = new Essentia(EssentiaWASM);
        const result = essentia.RhythmExtractor2013(essentia.arrayToVector(samples), 208, 'multifeature', 40);
        console.log(JSON.stringify({ bpm: result.bpm, ticks: Array.from(essentia.vectorToArray(result.ticks)) }));
        """;

    /// <summary>Installs aubio-tools with apt-get when the aubio command is missing; false when that fails.</summary>
    public bool EnsureAubio()
    {
        if (Found("aubio"))
        {
            return true;
        }
        Console.WriteLine("installing aubio-tools (apt-get)...");
        // The results of both apt-get runs are ignored; whether the command can be found
        // afterwards decides.
        Run("apt-get", ["update", "-qq"], out _);
        Run("apt-get", ["install", "-y", "-qq", "aubio-tools"], out _);
        return Found("aubio");
    }

    /// <summary>Installs essentia.js with npm into the scratch folder when it is not there; false when node or the package is missing.</summary>
    public bool EnsureEssentia()
    {
        // Node.js itself is not installed here, only the package.
        if (!Found("node"))
        {
            return false;
        }
        var package = Path.Combine(scratch, "node_modules", "essentia.js");
        if (!Directory.Exists(package))
        {
            Console.WriteLine("installing essentia.js (npm)...");
            Run("npm", ["install", "--prefix", scratch, "--no-audit", "--no-fund", "essentia.js"], out _);
        }
        // Written on every call, so the copy in the scratch folder follows the constant above.
        File.WriteAllText(Path.Combine(scratch, "rhythm.js"), EssentiaScript);
        return Directory.Exists(package);
    }

    /// <summary>Beat times from <c>aubio beat</c>, and the seconds the process took.</summary>
    public (List<float> Beats, double Seconds) Aubio(string wav)
    {
        // The time runs from starting the process to its exit, so start-up and decoding count.
        var watch = Stopwatch.StartNew();
        var ok = Run("aubio", ["beat", wav], out var output);
        var seconds = watch.Elapsed.TotalSeconds;
        var beats = new List<float>();
        // A failed run gives an empty list, not an exception, and still reports its time.
        if (ok)
        {
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // Lines that are not a plain number are skipped.
                if (float.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
                {
                    beats.Add(t);
                }
            }
        }
        return (beats, seconds);
    }

    /// <summary>Beat times from Essentia's RhythmExtractor2013 (multifeature), and the seconds the process took.</summary>
    public (List<float> Beats, double Seconds) Essentia(string wav)
    {
        var watch = Stopwatch.StartNew();
        // Node.js looks for required packages from the script's own folder upwards, so rhythm.js
        // has to lie beside node_modules.
        var ok = Run("node", [Path.Combine(scratch, "rhythm.js"), wav], out var output, scratch);
        var seconds = watch.Elapsed.TotalSeconds;
        var beats = new List<float>();
        if (ok)
        {
            using var json = JsonDocument.Parse(output);
            foreach (var t in json.RootElement.GetProperty("ticks").EnumerateArray())
            {
                beats.Add(t.GetSingle());
            }
        }
        return (beats, seconds);
    }

    /// <summary>
    /// Looks for a file of that name in each folder of PATH, split at ':' as on Unix. It does not
    /// check that the file can be executed.
    /// </summary>
    private static bool Found(string command)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, command)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns true only for exit code 0. After another exit code, output still holds what was
    /// printed; if the command cannot be started, output is empty.
    /// </summary>
    private static bool Run(string command, string[] args, out string output, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(command)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        // Keeps apt-get from asking questions nobody would answer; it is set for the other
        // commands too.
        info.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        try
        {
            using var process = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read. Reading
            // them one after the other could hang once the process filled the pipe not being read.
            var error = process.StandardError.ReadToEndAsync();
            output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                Console.Error.WriteLine($"{command} exited with {process.ExitCode}: {error.Result.Trim()}");
            }
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = "";
            Console.Error.WriteLine($"{command}: {e.Message}");
            return false;
        }
    }
}
