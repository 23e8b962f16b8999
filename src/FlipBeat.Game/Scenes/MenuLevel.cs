using FlipBeat.Game.Content;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// One entry of the level select: the title shown, the scene it opens, the save key of its best distance
/// (the same key the level's director writes), its full distance in metres and its difficulty.
/// </summary>
public sealed record MenuLevel(string Title, string SceneName, string HighscoreKey, int Seconds, string Difficulty = "")
{
    public static MenuLevel From(LevelData level) =>
        new(level.sceneName, level.sceneName, level.highscoreString, level.end, level.difficulty);
}
