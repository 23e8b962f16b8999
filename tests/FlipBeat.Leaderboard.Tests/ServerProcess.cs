using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>The built server run as its own process, so it can be killed like a real one.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output;
    private int _killed;

    private ServerProcess(Process process, Uri address, ConcurrentQueue<string> output)
    {
        _process = process;
        BaseAddress = address;
        _output = output;
    }

    public Uri BaseAddress { get; }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>What the server has written so far, standard output and error interleaved.</summary>
    public IReadOnlyCollection<string> Output => _output;

    /// <param name="fileHandles">The limit on open files the server runs under (through prlimit); null keeps the test's.</param>
    /// <param name="environment">Variables set for the server on top of the test's own.</param>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> args, long? fileHandles = null,
        IReadOnlyDictionary<string, string>? environment = null, string url = "http://127.0.0.1:0")
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(fileHandles is null ? dotnet : "prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (fileHandles is { } limit)
        {
            // prlimit sets the limit and then becomes the server, so the process id stays the server's.
            start.ArgumentList.Add($"--nofile={limit}:{limit}");
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FlipBeat.Leaderboard.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(url);
        // Bare scores, as in the in-process hosts; a later --allow-unverified false wins.
        start.ArgumentList.Add("--allow-unverified");
        start.ArgumentList.Add("true");
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                listening.TrySetException(new InvalidOperationException("server exited:\n" + string.Join('\n', output)));
                return;
            }
            output.Enqueue(e.Data);
            // Plain or JSON logs alike: "Now listening on: http://127.0.0.1:PORT".
            if (ListeningLine().Match(e.Data) is { Success: true } match)
            {
                listening.TrySetResult(new Uri(match.Groups[1].Value));
            }
        };
        process.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)), output);
        }
        catch
        {
            Kill(process);
            throw;
        }
    }

    /// <summary>SIGKILL: no shutdown code runs, nothing is flushed.</summary>
    public void Kill()
    {
        if (Interlocked.Exchange(ref _killed, 1) == 0)
        {
            Kill(_process);
        }
    }

    /// <summary>How many files the server holds open now.</summary>
    public int OpenFiles() => Directory.GetFiles($"/proc/{_process.Id}/fd").Length;

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static void Kill(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    [GeneratedRegex(@"Now listening on: (http://[^\s""]+)")]
    private static partial Regex ListeningLine();
}
