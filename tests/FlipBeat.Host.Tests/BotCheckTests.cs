using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests;

/// <summary>BOT CHECK as the editor runs it: the host's bot on its 20 seeds, the result line, and the red marks where it died.</summary>
public class BotCheckTests
{
    private const float LevelEnd = 40f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bot_check_marks_nothing_on_a_chart_it_wins_and_every_death_at_an_impossible_spot(bool impossible)
    {
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets);
        h.Services.Get<EditorShelf>().Use(game.Shelf);
        h.Services.Get<EditorShelf>().PlayBot = static (level, seed, cancel) => ChartProof.Play(level, seed, cancel) ?? (false, 0);
        h.Build(w => EditorOpener.OpenCopy(w, game.Levels.Find("First Flight")!, load: false));
        h.Open(EditorScene.SceneName);
        h.Step();
        var desk = EditorScene.Last!;
        var editor = desk.Editor;
        // A short level, so twenty runs of it are quick.
        editor.MoveMarker(EditorMarker.LevelEnd, editor.Level.waitSongTime + LevelEnd, free: true);
        var spot = 24f;
        if (impossible)
        {
            // Both lanes walled at once, long before the drop: nothing gets past.
            editor.Place(EditorLane.UpperWalls, spot, free: true);
            editor.Place(EditorLane.LowerWalls, spot, free: true);
        }
        desk.View.ScrollTo(spot - 5f);

        h.Click(EditorScene.Buttons["Bot"].GameObject);
        var proof = h.Services.Get<EditorOpening>().Proof!;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!proof.Done && waited.Elapsed < TimeSpan.FromMinutes(3))
        {
            Thread.Sleep(20);
            h.Step();
        }
        h.Step();

        Assert.True(proof.Done);
        Assert.Null(proof.Failed);
        var marks = desk.deathMarks.Where(m => m.GameObject.ActiveSelf).ToList();
        if (!impossible)
        {
            Assert.Equal(0, proof.Lost);
            Assert.Empty(marks);
            Assert.Equal($"BOT WON ALL {BotProof.Seeds}", desk.botText!.Value);
            return;
        }
        Assert.Equal(BotProof.Seeds, proof.Lost);
        for (var i = 0; i < proof.Lost; i++)
        {
            // The run ends when the walls reach the runner, a few seconds after they are made; the mark is on the walls.
            Assert.InRange(proof.DeathAt(i), spot + 1f, spot + 6f);
            Assert.InRange(proof.SpotAt(i), spot - 1f, spot + 1f);
        }
        Assert.Equal(BotProof.Seeds, marks.Count);
        foreach (var mark in marks)
        {
            var x = mark.GameObject.GetComponent<UIRect>()!.AnchoredPosition.X + 1.5f;
            Assert.InRange(desk.View.TimeAt(x), spot - 1f, spot + 1f);
        }
        Assert.StartsWith($"BOT LOST {BotProof.Seeds} OF {BotProof.Seeds}", desk.botText!.Value);
    }
}
