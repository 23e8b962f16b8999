using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>Turns a built level into a practice run when the play mode (or the host) asks for one.</summary>
public static class PracticeSetup
{
    public static void Apply(World w, GameManager gm, RetryLoop retry)
    {
        var mode = w.Services.Get<LevelPlayMode>();
        mode.Practice |= w.Services.Setting(LevelPlayMode.PracticeSetting).Length > 0;
        if (!mode.Practice || mode.Playtest)
        {
            return;
        }
        gm.practice = true;
        retry.counts = false;
        var layer = gm.canvas!;
        // Practice counts no attempt, so its marker takes the attempt line's place.
        if (retry.attemptText is { } attempt)
        {
            attempt.GameObject.SetActive(false);
        }
        var tag = Label(w, "PracticeTag", layer, TopLeft, new Vector2(40f, 100f), new Vector2(700f, 44f), "PRACTICE  ·  C DROPS A CHECKPOINT", 28f, Lime, TextAlign.Left, true);
        tag.Glow = Lime.WithAlpha(0.5f);
        var keys = w.CreateObject("CheckpointKey").AddComponent<CheckpointKey>();
        keys.manager = gm;
        keys.checkpointText = Label(w, "CheckpointText", layer, TopRight, new Vector2(-40f, 130f), new Vector2(600f, 40f), "NO CHECKPOINT YET", 26f, Soft, TextAlign.Right, true);

        // A gate of light where the runner stands, shown when a checkpoint is taken or gone back to.
        var marker = w.CreateObject("CheckpointMarker");
        marker.Transform.Position = new Vector3(LevelScene.RunnerX, 0f, 0f);
        var r = marker.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, SpriteNames.FlipGradient, 160, 680, Lime.WithAlpha(0.25f));
        r.Color = Lime.WithAlpha(0.8f);
        r.Additive = true;
        r.SortingOrder = 4;
        marker.SetActive(false);
        keys.marker = marker;
    }
}
