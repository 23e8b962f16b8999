namespace FlipBeat.Game.Editor;

/// <summary>A checker finding placed on the timeline.</summary>
public sealed record EditorFinding(float Time, EditorLane Lane, string Message);
