using System.Numerics;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// Makes each drawing call the game uses once, invisibly, as the window opens: a native call's first use binds
/// it and leaves a little garbage, which a dimmer first shown at a level's end would otherwise make mid-run.
/// </summary>
public static class DrawCalls
{
    /// <summary>Between BeginDrawing and EndDrawing; draws nothing that shows.</summary>
    public static void Bind()
    {
        var none = new Color(0, 0, 0, 0);
        var dot = new Rectangle(0f, 0f, 0f, 0f);
        var at = Vector2.Zero;
        Raylib.DrawRectangle(0, 0, 0, 0, none);
        Raylib.DrawRectangleRec(dot, none);
        Raylib.DrawRectangleRounded(dot, 0.5f, 4, none);
        Raylib.DrawRectangleRoundedLinesEx(dot, 0.5f, 4, 1f, none);
        Raylib.DrawRectangleLinesEx(dot, 1f, none);
        Raylib.DrawCircleV(at, 0f, none);
        Raylib.DrawRing(at, 0f, 0f, 0f, 0f, 4, none);
        Raylib.DrawLineEx(at, at, 0f, none);
        // A texture of id 0 is turned away inside the call, after the call itself is bound.
        var nothing = default(Texture2D);
        Raylib.DrawTexturePro(nothing, dot, dot, at, 0f, none);
        Raylib.DrawTextureNPatch(nothing, new NPatchInfo { Source = dot }, dot, at, 0f, none);
        Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), ' ', at, 1f, none);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.EndBlendMode();
        Raylib.BeginScissorMode(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndScissorMode();
    }
}
