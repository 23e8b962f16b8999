/*
 * Checks how `LeaderboardGetter` turns leaderboard records into rows of text. `View` puts the
 * saved name and the records in place first and returns a `Make` function that builds the
 * component, so the first fill happens during `make()` with the data already there. Tests then
 * change `Records` and call `GetScores` to see what a second fill does to rows that already hold
 * text. The caller of `View` owns the harness and disposes it.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class LeaderboardGetterTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static (Harness H, Func<LeaderboardGetter> Make) View(int rows, string savedName, params (string Name, int Score)[] records)
    {
        var h = new Harness();
        h.Store.SetString("SavedName", savedName);
        foreach (var (name, score) in records)
        {
            h.Leaderboard.Records.Add(new LeaderboardRecord(name, score));
        }
        // `Build` runs its callback before it returns, which is why `view` can be returned as
        // non-null here.
        LeaderboardGetter Make()
        {
            LeaderboardGetter? view = null;
            h.Build(w =>
            {
                var o = w.CreateObject("Leaderboard");
                view = o.AddComponent<LeaderboardGetter>();
                for (var k = 0; k < rows; k++)
                {
                    var name = w.CreateObject($"Name{k}", o.Transform).AddComponent<Text>();
                    // The dash and the grey act as a sentinel: a row still showing them after a
                    // fill was not written.
                    name.Value = "—";
                    name.Color = Grey;
                    view.nameText.Add(name);
                    var score = w.CreateObject($"Score{k}", o.Transform).AddComponent<Text>();
                    score.Value = "—";
                    view.scoreText.Add(score);
                }
            });
            return view!;
        }
        return (h, Make);
    }

    [Fact]
    public void Rows_show_the_list_from_the_top_and_mark_the_player_in_white()
    {
        var (h, make) = View(3, "Zed", ("Ann", 170), ("Zed", 120), ("Bob", 40), ("Cid", 10));
        using var _ = h;
        var view = make();
        Assert.Same(view, LeaderboardGetter.instance);
        Assert.Equal(["Ann", "Zed (you)", "Bob"], view.nameText.Select(t => t.Value));
        Assert.Equal(["170", "120", "40"], view.scoreText.Select(t => t.Value));
        Assert.Equal([Grey, Color.White, Grey], view.nameText.Select(t => t.Color));
        // Three rows show, yet `scores` holds all four records, so the list is not cut to the
        // number of rows.
        Assert.Equal(4, view.scores.Count);
    }

    [Fact]
    public void Getting_the_scores_twice_never_doubles_the_mark()
    {
        var (h, make) = View(2, "Zed", ("Zed", 120), ("Zed", 90));
        using var _ = h;
        var view = make();
        // A fill that added the suffix to the text already shown would give "Zed (you) (you)"
        // here.
        view.GetScores();
        Assert.Equal(["Zed (you)", "Zed (you)"], view.nameText.Select(t => t.Value));
    }

    [Fact]
    public void A_nameless_record_leaves_its_row_as_it_was_and_the_next_keeps_its_place()
    {
        var (h, make) = View(3, "Zed", ("Ann", 170), ("", 150), ("Zed", 120));
        using var _ = h;
        var view = make();
        Assert.Equal(["Ann", "—", "Zed (you)"], view.nameText.Select(t => t.Value));
        Assert.Equal("—", view.scoreText[1].Value);

        h.Leaderboard.Records.Clear();
        // Two records now face three rows. Row 1 becomes "Kim", row 2 is skipped for its empty
        // name, and row 3 has no record, so it keeps the text and white colour of the first fill.
        h.Leaderboard.Records.Add(new LeaderboardRecord("Kim", 300));
        h.Leaderboard.Records.Add(new LeaderboardRecord("", 200));
        view.GetScores();
        Assert.Equal(["Kim", "—", "Zed (you)"], view.nameText.Select(t => t.Value));
        Assert.Equal(Color.White, view.nameText[2].Color);
    }

    [Fact]
    public void The_mark_needs_the_exact_name_and_an_empty_list_changes_nothing()
    {
        // The saved name differs from the record only in the case of its first letter, which is
        // enough to leave the mark off.
        var (h, make) = View(2, "zed", ("Zed", 120));
        using var _ = h;
        var view = make();
        Assert.Equal(["Zed", "—"], view.nameText.Select(t => t.Value));

        h.Leaderboard.Records.Clear();
        view.GetScores();
        Assert.Equal(["Zed", "—"], view.nameText.Select(t => t.Value));
    }
}
