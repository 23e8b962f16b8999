/*
 * Draws and encodes the icon once for each size in AppIconArt.Sizes, then writes those same PNG
 * bytes as loose files and into both icon containers, giving 0 on success and 1 when the folder or
 * a file cannot be written.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Host.Platform;

namespace FlipBeat.Desktop.Hosting;

/// <summary>Writes the game's icon for the release archives: PNGs at each size, a .ico and a .icns.</summary>
public static class IconExport
{
    public static int Write(string folder, ILog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var images = AppIconArt.Sizes.Select(s => (s, PngFile.Encode(AppIconArt.Rgba(s), s, s))).ToList();
            foreach (var (size, png) in images)
            {
                File.WriteAllBytes(Path.Combine(folder, $"flipbeat-{size}.png"), png);
            }
            // An .ico directory entry holds each side in one byte, with 0 read as 256, so larger
            // pictures are left out.
            File.WriteAllBytes(Path.Combine(folder, "flipbeat.ico"), IconFiles.Ico(images.Where(i => i.s <= 256).ToList()));
            File.WriteAllBytes(Path.Combine(folder, "flipbeat.icns"), IconFiles.Icns(images));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"cannot write the icons into {folder}: {e.Message}");
            return 1;
        }
    }
}
