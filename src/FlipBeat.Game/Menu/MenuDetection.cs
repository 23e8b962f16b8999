using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The sensor ahead of the demo runner: every wall that enters it flips the runner.</summary>
public sealed class MenuDetection : Behaviour
{
    public const string EnemyTag = "Enemy";

    public MenuPlayer? player;

    protected override void OnContact(Contact contact)
    {
        if (contact.Tag == EnemyTag && player.IsAlive())
        {
            player.Switch();
        }
    }
}
