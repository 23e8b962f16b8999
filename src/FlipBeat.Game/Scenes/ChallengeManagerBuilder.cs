using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Makes the one challenge manager of the application's run, with its popup, in whichever scene opens
/// first: the menu, or a level started directly. A later menu lists its rows with the manager already running.
/// </summary>
public static class ChallengeManagerBuilder
{
    /// <summary>A menu's challenge list: row template, row parent, the growing content and the height each row adds.</summary>
    public sealed record List(GameObject Row, Transform Parent, UIRect Content, int RowStep);

    public static AcheivmentManager Ensure(World w, List? list = null)
    {
        if (AcheivmentManager.instance is { } kept && kept.IsAlive())
        {
            if (list is not null)
            {
                kept.addEachChallenge = list.RowStep;
                kept.ListIn(list.Row, list.Parent, list.Content);
            }
            return kept;
        }
        // Its own root with its own canvas: the manager outlives the scene, and its popup shows in levels too.
        var root = w.CreateObject("Challenges");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 50;
        root.AddComponent<UIRect>().Stretch();
        var popup = Panel(w, "Popup", root.Transform, Top, new Vector2(0f, 110f), new Vector2(900f, 220f), TileFill);
        var p = popup.Transform;
        var m = root.AddComponent<AcheivmentManager>();
        m.go = popup;
        m.wonImage = Picture(w, "Prize", p, Left, new Vector2(30f, 0f), new Vector2(150f, 150f), null);
        m.titleText = Label(w, "Title", p, TopLeft, new Vector2(210f, 20f), new Vector2(600f, 56f), "", 44f, Gold, TextAlign.Left, true);
        m.bodyText = Label(w, "Body", p, Left, new Vector2(210f, 0f), new Vector2(640f, 46f), "", 34f, Color.White, TextAlign.Left);
        m.wonText = Label(w, "Won", p, BottomLeft, new Vector2(210f, -20f), new Vector2(640f, 46f), "", 34f, Cyan, TextAlign.Left, true);
        Button(w, "PopupClose", p, TopRight, new Vector2(-16f, 16f), new Vector2(60f, 60f), "X", () => popup.SetActive(false), Dim, 32f);

        if (list is not null)
        {
            m.challenge = list.Row;
            m.challengeParent = list.Parent;
            m.transformParent = list.Content;
            m.addEachChallenge = list.RowStep;
        }
        m.checkTime = MenuScene.ChallengeCheckSeconds;
        var sound = w.Assets.RequireClip(MenuScene.ChallengeClip, w.Services.Log);
        foreach (var goal in MenuContent.Goals)
        {
            m.achievments.Add(Achievement(w, goal, sound));
        }
        return m;
    }

    private static Achievement Achievement(World w, MenuContent.Goal goal, AudioClip? sound)
    {
        var a = new Achievement
        {
            achievementName = goal.Name,
            type = goal.Type,
            operation = goal.Operation,
            whatVariable = goal.What,
            description = goal.Description,
            needSkinBought = goal.NeedItem,
            getSound = new Sound { clip = sound, volume = 0.9f },
        };
        if (goal.SkinItem is { } item)
        {
            a.prize = Prize.Skin;
            a.WonThisSkin = item + SaveKeys.ListSeparator;
            a.wonImage = Art(w, goal.SkinSprite ?? item, MenuScene.RunnerPixels, MenuScene.RunnerPixels, MenuScene.SkinTint(goal.SkinSprite ?? item), MenuScene.SkinPixelsPerUnit);
            a.wonText = "New skin: " + item;
        }
        else
        {
            a.prize = Prize.Coin;
            a.WonCoins = goal.Coins;
            a.wonImage = Art(w, SpriteNames.IconCoin, 96, 96, Gold);
            a.wonText = "+" + goal.Coins + " coins";
        }
        return a;
    }
}
