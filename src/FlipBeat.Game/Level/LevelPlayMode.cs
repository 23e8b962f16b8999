namespace FlipBeat.Game;

/// <summary>How the next level opens: chosen on the level select, kept for replays until changed.</summary>
public sealed class LevelPlayMode
{
    /// <summary>Host setting that opens levels in practice (any non-empty value).</summary>
    public const string PracticeSetting = "practice";

    public bool Practice;

    /// <summary>Set while the editor's playtest builds its level: a playtest is never a practice run.</summary>
    public bool Playtest;
}
