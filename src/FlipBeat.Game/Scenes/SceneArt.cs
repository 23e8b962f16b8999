using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Sprites for the scene builders: the art registered under a name, or, where there is none (a test's world),
/// a plain rounded placeholder of the given colour registered under it, so every later lookup gets the same one.
/// </summary>
public static class SceneArt
{
    public static Sprite Art(World w, string name, int width, int height, Color placeholder, float pixelsPerUnit = 100f)
    {
        var existing = w.Assets.LoadSprite(name);
        if (existing is not null)
        {
            return existing;
        }
        var sprite = new Sprite(name, width, height, () => Plain(width, height, placeholder), pixelsPerUnit);
        w.Assets.Add(sprite);
        return sprite;
    }

    private static byte[] Plain(int width, int height, Color color)
    {
        var pixels = new byte[width * height * 4];
        var radius = MathF.Min(width, height) * 0.2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rounded corners: distance from the inner rectangle.
                var dx = MathF.Max(0f, MathF.Max(radius - x, x - (width - 1 - radius)));
                var dy = MathF.Max(0f, MathF.Max(radius - y, y - (height - 1 - radius)));
                var inside = dx * dx + dy * dy <= radius * radius;
                var at = (y * width + x) * 4;
                pixels[at] = (byte)(color.R * 255f);
                pixels[at + 1] = (byte)(color.G * 255f);
                pixels[at + 2] = (byte)(color.B * 255f);
                pixels[at + 3] = inside ? (byte)(color.A * 255f) : (byte)0;
            }
        }
        return pixels;
    }
}
