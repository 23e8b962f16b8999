using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>
/// A redis-server of the test's own, on a free loopback port, that can be stopped and started again on
/// the same port. Nothing is written to disk.
/// </summary>
public sealed class RedisProcess : IDisposable
{
    private readonly string[] _extraArgs;
    private Process? _process;

    private RedisProcess(string binary, int port, string[] extraArgs)
    {
        Binary = binary;
        Port = port;
        _extraArgs = extraArgs;
    }

    public string Binary { get; }

    public int Port { get; }

    public string Url => $"redis://127.0.0.1:{Port}";

    /// <summary>Why tests that start their own Redis cannot run here, or null when they can.</summary>
    public static string? SkipReason => FindBinary() is null && !TestStores.InCi
        ? "no redis-server on PATH: the tests that stop and start a Redis of their own are skipped"
        : null;

    public static async Task<RedisProcess> StartAsync(params string[] extraArgs)
    {
        var binary = FindBinary() ?? throw new InvalidOperationException("redis-server is not on PATH");
        var redis = new RedisProcess(binary, FreePort(), extraArgs);
        await redis.StartAgainAsync();
        return redis;
    }

    /// <summary>Starts the server (again) and returns once it accepts connections.</summary>
    public async Task StartAgainAsync()
    {
        var start = new ProcessStartInfo(Binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                     "--save", "", "--appendonly", "no", "--dir", Path.GetTempPath() }.Concat(_extraArgs))
        {
            start.ArgumentList.Add(arg);
        }
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException("redis-server exited at start");
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(20);
            }
        }
        throw new TimeoutException("redis-server did not start listening");
    }

    /// <summary>SIGKILL, as a crash or a pulled cable would look to its clients.</summary>
    public void Stop()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process?.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();

    private static string? FindBinary()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "redis-server");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>A fact that starts a Redis of its own: skipped, with the reason shown, where there is no redis-server.</summary>
public sealed class OwnRedisFactAttribute : FactAttribute
{
    public OwnRedisFactAttribute()
    {
        Skip = RedisProcess.SkipReason;
    }
}
