/*
 * Runs a real nginx for a test. StartAsync writes the rendered site and a small main configuration
 * into a new temporary folder, starts the binary on them, and returns an instance only after a TCP
 * connection to the chosen port succeeds, so BaseAddress can be used at once. The instance owns
 * both the process and the folder, and Dispose must end the first before it deletes the second.
 * Binary is null where no nginx is found, and StartAsync then throws.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>
/// nginx in front of leaderboard servers, with the repository's proxy configuration
/// (deploy/nginx/flipbeat-leaderboard.conf.template) rendered for the test's ports, in a folder of its own.
/// </summary>
public sealed class NginxProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxProcess(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        BaseAddress = new Uri($"http://127.0.0.1:{port}");
    }

    public Uri BaseAddress { get; }

    /// <summary>
    /// The fixed sbin folders are tried before PATH, which for an ordinary user often leaves sbin
    /// out. The first file that exists wins, and null means none does.
    /// </summary>
    public static string? Binary => new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/local/nginx/sbin/nginx" }
        .Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => Path.Combine(p, "nginx")))
        .FirstOrDefault(File.Exists);

    public static string Template => Path.Combine(RepositoryRoot(), "deploy", "nginx", "flipbeat-leaderboard.conf.template");

    public static async Task<NginxProcess> StartAsync(IEnumerable<Uri> servers)
    {
        var folder = Directory.CreateTempSubdirectory("flipbeat-nginx-").FullName;
        // Chosen before anything is rendered, because the listen address, the probe below and
        // BaseAddress must agree on it.
        var port = FreePort();
        // What envsubst would make of the template.
        var site = File.ReadAllText(Template)
            .Replace("${LEADERBOARD_LISTEN}", $"127.0.0.1:{port}", StringComparison.Ordinal)
            .Replace("${LEADERBOARD_SERVERS}", string.Concat(servers.Select(s => $"server {s.Host}:{s.Port}; ")), StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(folder, "site.conf"), site);
        // The main file a distribution ships, cut down to what a test run needs.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            {{(Environment.UserName == "root" ? "user root;" : "")}}
            worker_processes 2;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 4096; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                include {{folder}}/site.conf;
            }
            """);
        var start = new ProcessStartInfo(Binary ?? throw new InvalidOperationException("nginx is not installed"))
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // With "daemon off;" the started process stays the nginx master. Otherwise it would fork
        // and exit, which the loop below would take for a failed start.
        foreach (var arg in new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-g", "daemon off;" })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // Reading starts now but is awaited only once nginx has exited, since the read completes
        // only when the stream closes.
        var errors = process.StandardError.ReadToEndAsync();
        // 200 tries with 25 ms between them give nginx about five seconds.
        for (var i = 0; i < 200; i++)
        {
            // Looked at before each connection, so a configuration nginx rejects is reported in
            // its own words and not as a timeout.
            if (process.HasExited)
            {
                throw new InvalidOperationException("nginx did not start: " + await errors);
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return new NginxProcess(process, folder, port);
            }
            catch (SocketException)
            {
                await Task.Delay(25);
            }
        }
        process.Kill(entireProcessTree: true);
        throw new TimeoutException("nginx did not start listening");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // The master takes its workers down with it.
            _process.Kill(entireProcessTree: true);
            // Kill does not wait for the end, and nginx keeps its log and pid file in the folder
            // deleted below.
            _process.WaitForExit();
        }
        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first parent that holds the solution file,
        // so the template is read from the source tree and need not be copied to the output.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "FlipBeat.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener closes on return, which leaves
        // the port for nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
