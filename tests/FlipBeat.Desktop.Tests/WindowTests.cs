using System.Text.Json;

namespace FlipBeat.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void A_run_of_180_frames_in_a_window_leaves_a_screenshot_of_the_scene()
    {
        Assert.True(GameProcess.HasVirtualDisplay, "xvfb-run is needed (CI installs it)");
        var dir = GameProcess.TempDir("shot");
        var png = Path.Combine(dir, "out.png");
        var run = GameProcess.Run(["--frames", "180", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")], display: true);
        Assert.True(run.ExitCode == 0, run.Errors);
        using var summary = JsonDocument.Parse(run.OutputLines[^1]);
        Assert.Equal(180, summary.RootElement.GetProperty("frames").GetInt32());

        var image = PngReader.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        var differentFromCorner = 0;
        var corner = Pixel(image, 0, 0);
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                var p = Pixel(image, x, y);
                colours.Add(p);
                if (p != corner)
                {
                    differentFromCorner++;
                }
            }
        }
        var samples = image.Width / 4 * (image.Height / 4);
        // The menu's dark background, sprites, particles and interface: many colours, much drawn over the background.
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        Assert.True(differentFromCorner > samples / 20, $"only {differentFromCorner} of {samples} pixels differ from the background");
        // The background is the menu camera's night blue (#0b0420), not the black of an empty window.
        Assert.Equal((0x0b, 0x04, 0x20), (image.Rgba[0], image.Rgba[1], image.Rgba[2]));
    }

    private static int Pixel(PngReader image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2];
    }
}
