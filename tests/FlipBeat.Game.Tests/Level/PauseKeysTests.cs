/*
 * Runs a whole level in LevelFixture and checks when it pauses, through the pause object's active
 * state and the world's TimeScale. A key press or focus loss is queued on the harness and takes
 * effect in the Step that follows.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

public class PauseKeysTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_key_pauses_the_run_and_resumes_it(Key key)
    {
        using var f = new LevelFixture();
        f.H.RunSeconds(3f);
        f.H.PressKey(key);
        f.H.Step();
        Assert.True(f.Gm.pauseGO!.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        var distance = f.Gm.score;
        // The harness still runs a second of frames at TimeScale 0, so an equal score shows that
        // the run itself stands still.
        f.H.RunSeconds(1f);
        Assert.Equal(distance, f.Gm.score);

        f.H.PressKey(key);
        f.H.Step();
        Assert.False(f.Gm.pauseGO.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_focus_pauses_and_a_second_loss_does_not_resume()
    {
        using var f = new LevelFixture();
        f.H.RunSeconds(3f);
        f.H.LoseFocus();
        f.H.Step();
        Assert.True(f.Gm.pauseGO!.ActiveSelf);
        f.H.LoseFocus();
        f.H.Step();
        Assert.True(f.Gm.pauseGO.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Over_the_results_the_keys_do_nothing()
    {
        using var f = new LevelFixture();
        // No input is given, so the run has to end by itself within 20 seconds.
        Assert.True(f.H.RunUntil(() => f.Gm.deathGO!.ActiveSelf, 20f));
        f.H.PressKey(Key.Escape);
        f.H.Step();
        Assert.False(f.Gm.pauseGO!.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
