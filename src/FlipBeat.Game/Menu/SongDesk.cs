namespace FlipBeat.Game.Menu;

/// <summary>The world's way to the host's song desk (<c>Services.Get&lt;SongDesk&gt;()</c>); none in tests that give it none.</summary>
public sealed class SongDesk
{
    public ISongDesk? Desk { get; set; }

    /// <summary>The <see cref="ISongDesk.Started"/> count the menu last opened the import screen for.</summary>
    public int Shown { get; set; }
}
