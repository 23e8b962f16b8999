namespace FlipBeat.Game.Editor;

/// <summary>What an edit may change about an entry.</summary>
internal readonly record struct EntryState(EditorLane Lane, float Time, float I1, float I2)
{
    public static EntryState Of(EditorEntry e) => new(e.Lane, e.Time, e.I1, e.I2);

    public void Into(EditorEntry e) => (e.Lane, e.Time, e.I1, e.I2) = (Lane, Time, I1, I2);
}
