namespace FlipBeat.Game.Scenes;

/// <summary>
/// One entry of the level select: the title shown, the scene it opens, the save key of its best distance
/// (the same key the level's director writes) and its full distance in metres.
/// </summary>
public sealed record MenuLevel(string Title, string SceneName, string HighscoreKey, int Seconds);
