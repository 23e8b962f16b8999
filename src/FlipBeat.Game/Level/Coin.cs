using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A coin pickup: knocked upward when the runner touches it, gone two seconds later.</summary>
public sealed class Coin : Behaviour
{
    private const float GoneAfter = 2f;

    public Body? rb;

    protected override void OnContact(Contact contact)
    {
        if (contact.Tag != "Player")
        {
            return;
        }
        if (rb.IsAlive())
        {
            rb.IsKinematic = false;
            rb.AddImpulse(new Vector2(0f, Services.Random.Range(5, 7)));
        }
        Destroy(GameObject, GoneAfter);
    }
}
