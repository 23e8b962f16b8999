using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>Saves what has been drawn this frame as a PNG; call before the frame is presented.</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Raylib picks the format by the extension, so other names are written as PNG and renamed.
        var png = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? full : full + ".tmp.png";
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, png))
            {
                return false;
            }
            if (png != full)
            {
                File.Move(png, full, overwrite: true);
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
