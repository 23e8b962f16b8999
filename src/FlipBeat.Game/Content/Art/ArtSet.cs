/*
 * Collects sprites in the order they are added, which becomes the order of the catalogue. Add only
 * stores closures; a canvas is created, drawn on and disposed each time Paint runs. Painting may
 * happen on several threads at once, so a draw routine must not change shared state.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>The catalogue being built: each family adds its sprites with a paint routine that runs on first use.</summary>
public sealed class ArtSet
{
    private readonly List<ArtEntry> _entries = new();

    public IReadOnlyList<ArtEntry> Entries => _entries;

    public string Family { get; set; } = "";

    public ArtEntry Add(string name, int width, int height, float pixelsPerUnit, Action<PixelCanvas> draw,
        Vector2? pivot = null, Vector4 border = default, float scale = 1f, bool tinted = false, string note = "")
    {
        // The sprite gets two routes to the same picture: one returns a new array, the other fills
        // a buffer it is given.
        var sprite = new Sprite(name, width, height, () => Paint(width, height, draw), pixelsPerUnit, pivot)
        {
            Border = border,
            PaintInto = rgba => Paint(width, height, draw, rgba),
        };
        var entry = new ArtEntry(sprite, Family, scale, tinted, note);
        _entries.Add(entry);
        return entry;
    }

    public static byte[] Paint(int width, int height, Action<PixelCanvas> draw)
    {
        var rgba = new byte[width * height * 4];
        Paint(width, height, draw, rgba);
        return rgba;
    }

    public static void Paint(int width, int height, Action<PixelCanvas> draw, Span<byte> rgba)
    {
        using var canvas = new PixelCanvas(width, height);
        draw(canvas);
        canvas.WriteRgba(rgba);
    }
}
