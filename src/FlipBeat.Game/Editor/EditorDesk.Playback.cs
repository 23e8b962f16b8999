/*
 * Keeps two clocks in step: the playhead counts on the level's clock, while the audio source
 * counts from the song's start, waitSongTime later. TogglePlay and SeekTo push the playhead's time
 * to the source; FollowPlayback, called from Update, brings the source's time back to the playhead
 * and the view. They share _lastStep, which limits clicks to one per step entered.
 */
namespace FlipBeat.Game.Editor;

// The playhead: the song played from any point, with a click on the grid if asked for.
public sealed partial class EditorDesk
{
    private int _lastStep = int.MinValue;

    public bool Playing => preview.IsPlaying;

    public void TogglePlay()
    {
        if (preview.IsPlaying)
        {
            preview.Stop();
            return;
        }
        if (preview.Clip is null)
        {
            Notice("this level has no song to play");
            return;
        }
        preview.Play();
        preview.Time = MathF.Max(0f, opening.Playhead - Editor.Level.waitSongTime);
        // Without this the first followed frame would click merely because playback had begun.
        _lastStep = StepAt(opening.Playhead);
    }

    public void ToggleClick()
    {
        clickOn = !clickOn;
        Notice(clickOn ? "click on the grid: on" : "click on the grid: off");
    }

    /// <summary>Puts the playhead at <paramref name="time"/> on the level's clock; a playing song jumps there.</summary>
    public void SeekTo(float time)
    {
        opening.Playhead = Math.Clamp(time, 0f, View.Length);
        if (preview.IsPlaying)
        {
            preview.Time = MathF.Max(0f, opening.Playhead - Editor.Level.waitSongTime);
            _lastStep = StepAt(opening.Playhead);
        }
    }

    private void FollowPlayback()
    {
        if (!preview.IsPlaying)
        {
            return;
        }
        var t = preview.Time + Editor.Level.waitSongTime;
        var step = StepAt(t);
        if (clickOn && step != _lastStep)
        {
            preview.PlayOneShot(click);
        }
        _lastStep = step;
        opening.Playhead = t;
        View.Follow(t);
    }

    /// <summary>
    /// With the first beat at 0.5 and a step of 0.25, time 1.0 is step 2; the tolerance keeps
    /// rounding from making it 1.
    /// </summary>
    private int StepAt(float time) => Editor.Grid.Beats is null
        ? (int)MathF.Floor((time - Editor.Grid.FirstBeat) / Editor.Grid.Step + 1e-4f)
        : (int)MathF.Floor(Editor.Grid.BeatAt(time) * Editor.Grid.Subdivision + 1e-4f);
}
