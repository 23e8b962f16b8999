/*
 * Puts the run into and out of its flying stretch: the timelines in playBeats and playBeatsFrom
 * call Drop and later EndDrop, and GoOnFrom calls Drop to rebuild a checkpoint taken in flight.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game;

// The drop: the stretch of the song in which the runner flies.
public sealed partial class GameManager
{
    public void Drop()
    {
        drop = true;
        if (player.IsAlive())
        {
            player.flying = true;
        }
        if (dropParticle.IsAlive())
        {
            dropParticle.Emitting = true;
        }
        // Set at once, unlike the eased change in EndDrop; GoOnFrom writes the checkpoint's own
        // speed and spacing after this call.
        speed = dropSpeed;
        timeBetweenSpawns = dropTimeBetweenSpawns;
        DropAllWalls();
        SetAll(dropGOs, true);
        SetAll(notDropGOs, false);
    }

    public void EndDrop()
    {
        drop = false;
        if (dropParticle.IsAlive())
        {
            dropParticle.Emitting = false;
        }
        timeBetweenSpawns = endDropTimeBetweenSpawns;
        StartSequence(lerpSpeed(endDropSpeed, SpeedEase.Factor));
        DropAllWalls();
    }

    private void DropAllWalls()
    {
        for (var i = 0; i < wallControllers.Count; i++)
        {
            if (wallControllers[i].IsAlive())
            {
                wallControllers[i].Drop();
            }
        }
    }
}
