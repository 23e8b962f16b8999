using System.Numerics;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>Draws one frame of the world and its canvases into the letterboxed 16:9 area of the window.</summary>
public sealed class Renderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;

    public Renderer(string fontDirectory, ILog log)
        : this(FontSet.Prepare(fontDirectory, log))
    {
    }

    /// <param name="fonts">From <see cref="FontSet.Prepare"/>, started before the window opened.</param>
    /// <param name="textures">A cache whose pictures may have been prepared before the window opened; else a new one.</param>
    public Renderer(Task<FontAtlas?[]> fonts, TextureCache? textures = null)
    {
        _textures = textures ?? new TextureCache();
        _fonts = new FontSet(fonts);
        Text = new TextPainter(_fonts);
        _world = new WorldRenderer(_textures);
        _ui = new UiRenderer(_textures, Text);
    }

    public TextPainter Text { get; }

    public TextureCache Textures => _textures;

    public FontSet Fonts => _fonts;

    /// <summary>The house ads, drawn over everything else.</summary>
    public AdPainter? Ads { get; set; }

    /// <summary>Draws between the caller's BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, Viewport viewport)
    {
        var background = Colors.ToRaylib(world.MainCamera is { IsDestroyed: false } camera ? camera.Background : Engine.Color.Black);
        // A window of the canvas's own shape needs no bars and no clipping to them.
        var bars = viewport.X >= 0.5f || viewport.Y >= 0.5f;
        if (bars)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height));
        }
        else
        {
            Raylib.ClearBackground(background);
        }
        var view = new Camera2D { Offset = new Vector2(viewport.X, viewport.Y), Target = Vector2.Zero, Rotation = 0f, Zoom = viewport.Scale };
        Raylib.BeginMode2D(view);
        if (bars)
        {
            Raylib.DrawRectangle(0, 0, (int)Canvas.Width, (int)Canvas.Height, background);
        }
        _world.Draw(world);
        _ui.Draw(world, viewport, world.Time.UnscaledTime, bars);
        Ads?.Draw(world.Time.UnscaledTime);
        Raylib.EndMode2D();
        if (bars)
        {
            Raylib.EndScissorMode();
        }
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
