using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

// Practice: the runner comes back at a checkpoint in the form the run had there.
public sealed partial class PlayerController
{
    public void Revive()
    {
        dead = false;
        SetSpriteShown(true);
        var t = Transform;
        t.Rotation = 0f;
        t.Position = new Vector3(slideOutEnd.X, BottomY(), 0f);
        if (manager.IsAlive() && manager.drop)
        {
            SetActive(player, true);
            TakeAirplaneForm();
            canSwitch = false;
        }
        else
        {
            TakeRunnerForm();
        }
        if (particleSystemA.IsAlive())
        {
            particleSystemA.Emitting = true;
        }
    }
}
