/*
 * Checks that the host library runs without a window library, once by its references and once by
 * running it. The first test walks the assembly references outward from GameHost's assembly; the
 * second runs the same one-scene catalog with and without Headless and compares exit codes and
 * output.
 */
using System.Reflection;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.Tests;

public class NoWindowTests
{
    [Fact]
    public void The_host_library_and_everything_it_loads_stay_clear_of_raylib()
    {
        var seen = new HashSet<string>();
        var next = new Queue<Assembly>([typeof(GameHost).Assembly]);
        while (next.TryDequeue(out var assembly))
        {
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                // Checked before the filter below, so references outside FlipBeat are tested by
                // name too, though their own references are not followed.
                Assert.DoesNotContain("Raylib", name.Name, StringComparison.OrdinalIgnoreCase);
                // Add returns false for a name already seen, which keeps shared references from
                // being loaded and walked again.
                if (name.Name!.StartsWith("FlipBeat", StringComparison.Ordinal) && seen.Add(name.Name))
                {
                    next.Enqueue(Assembly.Load(name));
                }
            }
        }
        // Without these two the test would also pass if the walk never left the first assembly.
        Assert.Contains("FlipBeat.Game", seen);
        Assert.Contains("FlipBeat.Engine", seen);
        // A DLL can be copied to the output without any assembly referring to it, which the walk
        // would miss.
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "Raylib-cs.dll")));
    }

    [Fact]
    public void Without_a_window_backend_a_window_run_ends_with_a_message_and_headless_runs_still_work()
    {
        var catalog = new SceneCatalog { Scenes = new SceneRegistry().Add("Only", _ => { }), Assets = new AssetLibrary() };
        // Each run has its own signal and host, both disposed before the exit code is returned, so
        // the windowed failure cannot affect the headless run.
        int Run(bool headless, RecordingLog log, StringWriter output)
        {
            using var quit = new QuitSignal();
            var options = new HostOptions { Headless = headless, Frames = 3, DataDir = TestDirectory.Make("no-window") };
            using var host = new GameHost(options, catalog, log, output, quit);
            return host.Run();
        }

        var windowLog = new RecordingLog();
        var windowOutput = new StringWriter();
        Assert.Equal(1, Run(false, windowLog, windowOutput));
        Assert.Contains(windowLog.Lines, l => l.Contains("no window") && l.Contains("--headless"));
        Assert.Empty(windowOutput.ToString());

        var headlessOutput = new StringWriter();
        Assert.Equal(0, Run(true, new RecordingLog(), headlessOutput));
        Assert.Contains("\"frames\":3", headlessOutput.ToString());
    }
}
