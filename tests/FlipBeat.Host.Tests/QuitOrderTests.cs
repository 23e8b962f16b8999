/*
 * Runs whole headless games through GameHost and reads what they leave behind: the JSON summary in
 * the output and the values in the store. One test raises the quit signal from inside a scene and
 * reopens the store afterwards; the other autoplays a level to a win or a death and checks the
 * summary's last line.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;
using FlipBeat.Host.Storage;

namespace FlipBeat.Host.Tests;

// The game's managers are class-wide, so worlds with levels run one at a time.
[Collection("Game worlds")]
public class QuitOrderTests
{
    // Saves in its quit handler, as the game's managers do, and asks to quit as a signal would.
    private sealed class SavesOnQuit : Behaviour
    {
        /// <summary>
        /// Set by the scene's builder right after the component is added, well before frame 30
        /// needs it.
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
        /// The value reaches the disk only if the store is still open when this handler runs, which
        /// is what the test proves.
        /// </summary>
        protected override void OnApplicationQuit() => Services.Store.SetInt("SavedAtQuit", (int)Time.FrameCount);
    }

    [Fact]
    public void A_quit_signal_runs_the_quit_handlers_before_the_store_is_closed()
    {
        var dir = TestDirectory.Make("quit");
        using var signal = new QuitSignal();
        var scenes = new SceneRegistry().Add("Only", w => w.CreateObject("Saver").AddComponent<SavesOnQuit>().signal = signal);
        var catalog = new SceneCatalog { Scenes = scenes, Assets = new AssetLibrary() };
        var output = new StringWriter();
        // Frames is not set, so it is the signal that has to end this run.
        var options = new HostOptions { Headless = true, DataDir = dir };
        // The block disposes the host, and the store with it, before the same folder is opened
        // again below.
        using (var host = new GameHost(options, catalog, new RecordingLog(), output, signal))
        {
            Assert.Equal(0, host.Run());
        }
        Assert.Contains("\"frames\":30", output.ToString());
        using var store = SqliteStore.Open(dir, new RecordingLog());
        // The signal is raised in frame 30 and the handler sees that same frame count, so no
        // further frame was played in between.
        Assert.Equal(30, store.GetInt("SavedAtQuit"));
    }

    [Theory]
    [InlineData(null, "victory", 176)]
    [InlineData("20", "death", -1)]
    public void An_autoplayed_level_ends_with_its_outcome_and_distance_in_the_summary(string? dieAt, string outcome, int distance)
    {
        var output = new StringWriter();
        using var signal = new QuitSignal();
        var options = new HostOptions
        {
            Headless = true,
            Autoplay = true,
            Scene = "Neon Drive",
            Seed = 1,
            DieAt = dieAt is null ? null : float.Parse(dieAt, System.Globalization.CultureInfo.InvariantCulture),
            DataDir = TestDirectory.Make("autoplay"),
        };
        using var host = new GameHost(options, SceneCatalog.Create(), new RecordingLog(), output, signal);
        Assert.Equal(0, host.Run());
        // The summary is the last line of the output; trimming first keeps a closing line break
        // from leaving an empty last piece.
        using var json = System.Text.Json.JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]);
        var root = json.RootElement;
        Assert.Equal(outcome, root.GetProperty("outcome").GetString());
        var run = root.GetProperty("distance").GetInt32();
        // A negative distance marks a run whose exact end is not fixed, so it is checked against a
        // range instead.
        if (distance >= 0)
        {
            Assert.Equal(distance, run);
        }
        else
        {
            // Let go at 20 s of play (18 m): the next wall on its edge ends the run soon after.
            Assert.InRange(run, 18, 40);
        }
    }
}
