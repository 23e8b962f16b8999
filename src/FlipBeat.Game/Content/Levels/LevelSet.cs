namespace FlipBeat.Game.Content;

/// <summary>The levels that loaded, in play order, and one message per problem in those that did not.</summary>
public sealed record LevelSet(IReadOnlyList<LevelData> Levels, IReadOnlyList<string> Errors)
{
    public LevelData? Find(string sceneName)
    {
        foreach (var l in Levels)
        {
            if (l.sceneName == sceneName)
            {
                return l;
            }
        }
        return null;
    }
}
