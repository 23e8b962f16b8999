/*
 * Holds the game's name as a constant, copied into using assemblies when they compile.
 */
namespace FlipBeat.Game;

public static class GameInfo
{
    public const string Name = "FlipBeat";
}
