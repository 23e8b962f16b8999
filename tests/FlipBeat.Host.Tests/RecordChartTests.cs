using System.Text.Json;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.Tests;

// The game's managers are class-wide, so worlds with levels run one at a time.
[Collection("Game worlds")]
public class RecordChartTests
{
    [Fact]
    public void A_level_started_in_recording_mode_writes_its_chart_file_when_it_ends()
    {
        var dir = TestDirectory.Make("chart");
        var file = Path.Combine(dir, "recorded.json");
        var output = new StringWriter();
        using var signal = new QuitSignal();
        var options = new HostOptions { Headless = true, Autoplay = true, DieAt = 1f, Scene = "Neon Drive", Seed = 2, RecordChart = file, DataDir = Path.Combine(dir, "data") };
        using (var host = new GameHost(options, SceneCatalog.Create(), new RecordingLog(), output, signal))
        {
            Assert.Equal(0, host.Run());
        }
        Assert.Contains("\"outcome\":\"death\"", output.ToString());
        using var chart = JsonDocument.Parse(File.ReadAllText(file));
        // Nobody pressed Space: an empty list, ready to be filled by a player tapping along.
        Assert.Equal(JsonValueKind.Array, chart.RootElement.ValueKind);
        Assert.Equal(0, chart.RootElement.GetArrayLength());
        Assert.False(File.Exists(file + ".tmp"));
    }
}
