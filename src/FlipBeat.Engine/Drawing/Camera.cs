/*
 * Converts between world units and canvas pixels about the camera's position, and claims or gives
 * up the world's main camera slot as it is attached and detached.
 */
using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>An orthographic camera over the 1920 × 1080 canvas; screen y grows downward, world y upward.</summary>
public sealed class Camera : Component
{
    public const float ScreenWidth = 1920f;
    public const float ScreenHeight = 1080f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5.4f;

    public Color Background { get; set; } = Color.Black;

    /// <summary>
    /// The default size of 5.4 gives 1080 / 10.8 = 100.
    /// </summary>
    public float PixelsPerUnit => ScreenHeight / (2f * OrthographicSize);

    /// <summary>
    /// At 100 pixels per unit with the camera at the origin, (1160, 540) gives (2, 0, 0).
    /// </summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Transform.Position;
        var k = 1f / PixelsPerUnit;
        return new Vector3(c.X + (screen.X - ScreenWidth / 2f) * k, c.Y - (screen.Y - ScreenHeight / 2f) * k, 0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Transform.Position;
        var k = PixelsPerUnit;
        return new Vector2(ScreenWidth / 2f + (world.X - c.X) * k, ScreenHeight / 2f - (world.Y - c.Y) * k);
    }

    internal override void Attached()
    {
        if (!GameObject.IsTemplate)
        {
            // The first camera keeps the slot; later ones don't replace it.
            World.MainCamera ??= this;
        }
    }

    internal override void Detached()
    {
        if (World.MainCamera == this)
        {
            World.MainCamera = null;
        }
    }
}
