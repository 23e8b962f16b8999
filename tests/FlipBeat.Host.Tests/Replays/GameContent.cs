using FlipBeat.Game.Scenes;
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Tests.Replays;

/// <summary>The game's content, made once for the replay tests (the sound effects take a while).</summary>
public sealed class GameContent
{
    public GameScenes Game { get; } = GameScenes.Create();

    public ReplaySimulator Simulator => _simulator ??= new ReplaySimulator(Game);

    private ReplaySimulator? _simulator;

    public IEnumerable<string> LevelNames => Game.Levels.Levels.Select(l => l.sceneName);
}
