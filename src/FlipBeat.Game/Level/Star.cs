/*
 * Holds the pickup's body kinematic from waking, then waits for a contact tagged "Player", which
 * spawns the optional effect where the star stands and schedules the star's own removal.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A star pickup: bursts into its effect and vanishes when the runner touches it.</summary>
public sealed partial class Star : Behaviour
{
    private const float EffectSeconds = 5f;
    private const float GoneAfter = 0.05f;

    public Body? rb;
    public GameObject? particleEffect;

    protected override void Awake()
    {
        if (rb.IsAlive())
        {
            rb.IsKinematic = true;
        }
    }

    protected override void OnContact(Contact contact)
    {
        if (contact.Tag != "Player")
        {
            return;
        }
        if (particleEffect.IsAlive())
        {
            var effect = Instantiate(particleEffect, Transform.Position, 0f);
            // The spawned copy gets its own 5 s timer, since the star is due to go after only 0.05
            // s.
            Destroy(effect, EffectSeconds);
        }
        Destroy(GameObject, GoneAfter);
    }
}
