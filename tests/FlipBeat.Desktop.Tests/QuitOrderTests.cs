/*
 * Runs a headless GameHost on one-scene catalogs and checks what a run leaves behind: its exit
 * code, the summary written to the output and the values in the store. One test ends the run by
 * raising a QuitSignal from inside a frame, the other by a frame limit.
 */
using FlipBeat.Desktop.Hosting;
using FlipBeat.Desktop.Storage;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Desktop.Tests;

public class QuitOrderTests
{
    // Saves in its quit handler, as the game's managers do, and asks to quit as a signal would.
    private sealed class SavesOnQuit : Behaviour
    {
        /// <summary>
        /// Set by the scene's builder once AddComponent has returned, so it can still be null
        /// before that.
        /// </summary>
        public QuitSignal? signal;

        protected override void Update()
        {
            if (Time.FrameCount == 30)
            {
                signal?.Raise();
            }
        }

        /// <summary>
        /// The saved frame number proves both that the handler ran and that the store still took
        /// writes then.
        /// </summary>
        protected override void OnApplicationQuit() => Services.Store.SetInt("SavedAtQuit", (int)Time.FrameCount);
    }

    [Fact]
    public void A_quit_signal_runs_the_quit_handlers_before_the_store_is_closed()
    {
        var dir = GameProcess.TempDir("quit");
        using var signal = new QuitSignal();
        var scenes = new SceneRegistry().Add("Only", w => w.CreateObject("Saver").AddComponent<SavesOnQuit>().signal = signal);
        var catalog = new SceneCatalog { Scenes = scenes, Assets = new AssetLibrary() };
        var output = new StringWriter();
        var options = new HostOptions { Headless = true, DataDir = dir };
        // The host is disposed at the end of this block, before the folder's store is opened
        // again, so the value checked below comes from the saved file.
        using (var host = new GameHost(options, catalog, new RecordingLog(), output, signal))
        {
            Assert.Equal(0, host.Run());
        }
        Assert.Contains("\"frames\":30", output.ToString());
        using var store = SqliteStore.Open(dir, new RecordingLog());
        Assert.Equal(30, store.GetInt("SavedAtQuit"));
    }

    [Fact]
    public void The_outcome_hook_fills_the_summary()
    {
        var scenes = new SceneRegistry().Add("Level", _ => { });
        // The hook is given the world as the run left it, so a limit of 5 frames reads as "ran 5".
        var catalog = new SceneCatalog { Scenes = scenes, Assets = new AssetLibrary(), Outcome = w => $"ran {w.Time.FrameCount}" };
        var output = new StringWriter();
        using var signal = new QuitSignal();
        using var host = new GameHost(new HostOptions { Headless = true, Frames = 5, DataDir = GameProcess.TempDir("outcome") }, catalog, new RecordingLog(), output, signal);
        Assert.Equal(0, host.Run());
        Assert.Contains("\"outcome\":\"ran 5\"", output.ToString());
    }
}
