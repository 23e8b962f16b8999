/*
 * Compares two ways of reaching 60 s in a level: an autopilot run from the start, and an editor
 * playtest whose playhead is set there. Both use the same seed and stop at the first frame where
 * Going holds, and StateNow then reads speed, colour, drop and background from the live scene. The
 * playtest must also get there within a second and have its song at the matching position.
 */
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests.Editor;

/// <summary>A playtest from part-way in against a run from the start: the same pace, colour and drop at the same time.</summary>
public class PlaytestTests
{
    private const float At = 60f;

    [Theory]
    [InlineData("First Flight", 4)]
    [InlineData("Neon Drive", 1)]
    [InlineData("Midnight Circuit", 2)]
    [InlineData("Overdrive", 3)]
    public void A_playtest_from_60_s_starts_within_a_second_as_a_run_from_the_start_is_there(string scene, int seed)
    {
        var game = GameScenes.Create();
        var level = game.Levels.Find(scene)!;
        // The managers are reached through static instances, so this run is finished and its
        // harness disposed before the playtest opens.
        var fromStart = RunFromStart(game, scene, seed);

        using var h = new Harness(game.Registry, MenuAssets.Create(game.Assets), seed);
        h.Build(w =>
        {
            EditorOpener.OpenCopy(w, level, load: false);
            w.Services.Get<EditorOpening>().Playhead = At;
        });
        h.Open(EditorScene.PlaytestSceneName);
        // The cap of 120 frames only stops a playtest that never gets going; the limit of one
        // second is checked afterwards.
        var frames = 0;
        while (!Going(At) && frames < 120)
        {
            h.Step();
            frames++;
        }

        Assert.InRange(frames * h.FrameTime, 0f, 1f);
        var playtest = StateNow();
        Assert.Equal(fromStart.Drop, playtest.Drop);
        Assert.Equal(fromStart.Colour, playtest.Colour);
        Assert.Equal(fromStart.Speed, playtest.Speed, 0.05f);
        Assert.Equal(fromStart.Background, playtest.Background, 0.01f);
        var song = GameManager.instance!.audioA!;
        Assert.True(song.IsPlaying);
        // The chart's clock starts waitSongTime before the song does, so the song's own position
        // is that much less.
        Assert.Equal(At - level.waitSongTime, song.Time, 0.1f);
    }

    private static (float Speed, int Colour, bool Drop, float Background) RunFromStart(GameScenes game, string scene, int seed)
    {
        using var h = new Harness(game.Registry, MenuAssets.Create(game.Assets), seed);
        h.Open(scene);
        var pilot = new RunnerAutopilot();
        for (var frame = 0; frame < 60 * 90 && !Going(At); frame++)
        {
            h.Step(pilot.Drive);
        }
        // A dead runner would leave a state that is no measure for the playtest.
        Assert.False(PlayerController.instance!.dead);
        return StateNow();
    }

    // The run is going at the time: the director's clock is there and the song plays.
    private static bool Going(float time) =>
        GameManager.instance is { } gm && gm.ChartTime >= time && gm.audioA is { IsPlaying: true } && gm.countUp;

    /// <summary>
    /// The colour index is held as a float, so it is rounded to compare as a whole number.
    /// </summary>
    private static (float Speed, int Colour, bool Drop, float Background) StateNow()
    {
        var gm = GameManager.instance!;
        return (gm.speed, (int)MathF.Round(ColorManager.instance!.whichColor), gm.drop, gm.background!.speed);
    }
}
