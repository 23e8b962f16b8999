/*
 * Draws one frame of the world's sprites and particles in canvas pixels. Draw has Collect gather
 * what is visible into two parallel arrays, sort them by key and return how many entries are in
 * use, then hands each entry to DrawSprite or DrawParticles by its sign. Both place things through
 * the main camera and call Blend first, which keeps track of raylib's blend mode across the whole
 * pass. The arrays are reused from frame to frame.
 */
using System.Numerics;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>Draws the world's sprites and particles through the main camera, sorted by sorting order then creation.</summary>
public sealed class WorldRenderer
{
    private readonly TextureCache _textures;
    private readonly Texture2D _dot;
    // Sort keys and what they stand for: a renderer's index, or an emitter's as -(index + 1).
    private long[] _keys = new long[256];
    private int[] _items = new int[256];
    /// <summary>
    /// The blend mode raylib is in now; it stays true to the device only while mode changes go
    /// through Blend.
    /// </summary>
    private bool _additive;

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _dot = textures.Make(SoftDot(32), 32, 32);
    }

    public void Draw(World world)
    {
        var camera = world.MainCamera;
        if (camera is null || camera.IsDestroyed)
        {
            return;
        }
        var renderers = world.Drawing.Renderers;
        var emitters = world.Drawing.Emitters;
        var count = Collect(renderers, emitters);
        var ppu = camera.PixelsPerUnit;
        _additive = false;
        for (var i = 0; i < count; i++)
        {
            var item = _items[i];
            if (item < 0)
            {
                // Undoes the encoding from Collect: item -3 gives emitters[2].
                DrawParticles(emitters[-item - 1], camera, ppu);
            }
            else
            {
                DrawSprite(renderers[item], camera, ppu);
            }
        }
        // Ends an additive run left open by the last item, so later drawing starts with normal
        // blending.
        Blend(false);
    }

    private int Collect(IReadOnlyList<SpriteRenderer> renderers, IReadOnlyList<ParticleEmitter> emitters)
    {
        var needed = renderers.Count + emitters.Count;
        if (_items.Length < needed)
        {
            // The old contents need no copying, as each call refills both arrays from the start.
            // With 256 slots and 300 needed, the size becomes 512.
            _items = new int[Math.Max(needed, _items.Length * 2)];
            _keys = new long[_items.Length];
        }
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // DrawSprite relies on this test for a sprite that is not null.
            if (r.Enabled && r.Sprite is not null && !r.IsDestroyed && r.GameObject.ActiveInHierarchy && r.Color.A > 0f)
            {
                _keys[n] = SortKey(r.SortingOrder, i);
                _items[n++] = i;
            }
        }
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.Count > 0 && !e.IsDestroyed && e.GameObject.ActiveInHierarchy)
            {
                // Emitters are numbered after the renderers, so at an equal sorting order
                // particles draw over sprites.
                _keys[n] = SortKey(e.SortingOrder, renderers.Count + i);
                _items[n++] = -i - 1;
            }
        }
        Array.Sort(_keys, _items, 0, n);
        return n;
    }

    // Sorting order first, then creation order: a unique key, so the order is stable from frame to frame.
    private static long SortKey(int order, int sequence) => ((long)order << 32) | (uint)sequence;

    private void DrawSprite(SpriteRenderer r, Camera camera, float ppu)
    {
        var sprite = r.Sprite!;
        var texture = _textures.Get(sprite);
        var t = r.Transform;
        var scale = t.LossyScale;
        var screen = camera.WorldToScreen(t.Position);
        // Pixels to world units to canvas pixels: a 64-pixel sprite at 32 per unit is 2 units
        // wide, or 200 pixels when ppu is 100. The sign of the scale is left to the flips below.
        var w = sprite.Width / sprite.PixelsPerUnit * ppu * MathF.Abs(scale.X);
        var h = sprite.Height / sprite.PixelsPerUnit * ppu * MathF.Abs(scale.Y);
        if (w <= 0f || h <= 0f)
        {
            return;
        }
        // A negative scale mirrors as the flag does, so the two together cancel out.
        var flipX = r.FlipX ^ (scale.X < 0f);
        var flipY = r.FlipY ^ (scale.Y < 0f);
        // A flip mirrors about the pivot, so the pivot's place in the rectangle mirrors too.
        var px = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var py = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
        // raylib mirrors the texture when a source side is negative.
        var source = new Rectangle(0f, 0f, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
        Blend(r.Additive);
        // The origin puts the pivot on the screen point and turns the sprite about it. raylib
        // turns clockwise for positive angles, so the minus makes positive rotations
        // counter-clockwise.
        Raylib.DrawTexturePro(texture, source, new Rectangle(screen.X, screen.Y, w, h), new Vector2(px * w, py * h), -t.Rotation, Colors.ToRaylib(r.Color));
    }

    private void DrawParticles(ParticleEmitter e, Camera camera, float ppu)
    {
        var texture = e.Sprite is null ? _dot : _textures.Get(e.Sprite);
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        var origin = Vector3.Zero;
        // Particles of a local emitter follow its position only; its rotation and scale are not
        // applied here.
        if (!e.WorldSpace)
        {
            origin = e.Transform.Position;
        }
        Blend(e.Additive);
        var particles = e.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var k = p.Progress;
            // Size runs in a straight line over the particle's progress: from 0.4 to 0 units at a
            // quarter of the way it is 0.3, or 30 pixels at 100 per unit.
            var size = (e.StartSize + (e.EndSize - e.StartSize) * Maths.Clamp01(k)) * ppu;
            if (size <= 0f)
            {
                continue;
            }
            var color = Engine.Color.Lerp(e.StartColor, e.EndColor, k);
            var screen = camera.WorldToScreen(origin + new Vector3(p.Position.X, p.Position.Y, 0f));
            Raylib.DrawTexturePro(texture, source, new Rectangle(screen.X, screen.Y, size, size), new Vector2(size / 2f, size / 2f), -p.Rotation, Colors.ToRaylib(color));
        }
    }

    /// <summary>
    /// Switches only on a change, so neighbours in the same mode share one run.
    /// </summary>
    private void Blend(bool additive)
    {
        if (additive == _additive)
        {
            return;
        }
        if (_additive)
        {
            Raylib.EndBlendMode();
        }
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        _additive = additive;
    }

    private static byte[] SoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's middle to the centre, 1 at the edge of the inscribed
                // circle; the corners go beyond 1 and end up clear.
                var d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / c;
                var a = Math.Clamp(1f - d, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Squaring softens the fall-off: halfway out, a is 0.5 and alpha is 63 of 255.
                pixels[i + 3] = (byte)(a * a * 255f);
            }
        }
        return pixels;
    }
}
