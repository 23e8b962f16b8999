using FlipBeat.Engine;
using FlipBeat.Game;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// How often the window draws: the player's frame cap and vertical sync when chosen, else what the scene asks
/// for. It paces the drawing only; the world's steps do not depend on it.
/// </summary>
public readonly record struct DrawPacing(int FramesPerSecond, bool VSync)
{
    /// <summary>The pace when the display's own rate cannot be read.</summary>
    public const int FallbackRate = 60;

    /// <param name="displayRate">The refresh rate of the monitor the window is on; 0 when unknown.</param>
    public static DrawPacing Choose(IKeyValueStore store, int sceneFramesPerSecond, int sceneVSyncCount, int displayRate)
    {
        var fps = Math.Max(0, sceneFramesPerSecond);
        if (store.GetString(DisplaySettings.FrameCapKey).Length > 0)
        {
            var rate = DisplaySettings.CapRate(DisplaySettings.FrameCap(store));
            fps = rate >= 0 ? rate : displayRate > 0 ? displayRate : FallbackRate;
        }
        var vsync = store.GetString(DisplaySettings.VSyncKey) is { Length: > 0 } chosen ? chosen == SaveKeys.On : sceneVSyncCount > 0;
        return new DrawPacing(fps, vsync);
    }
}
