using FlipBeat.Engine;

namespace FlipBeat.Host.Driver;

/// <summary>What drives a run beside the player, step by step: the bot, scripted presses, the chart recorder.</summary>
public interface IStepHook
{
    /// <summary>The hook has done all it came for; the loop stops.</summary>
    bool Finished { get; }

    /// <summary>Writes into this step's input, as a player's hand would, before the ads and the world see it.</summary>
    void Before(World world, ref InputSnapshot input, float dt);

    /// <summary>After the world's step.</summary>
    void After();
}
