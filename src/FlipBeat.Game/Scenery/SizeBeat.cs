using System.Collections;
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A decor piece: pulses one part's scale, keeps to its line and comes back round after leaving on the left.</summary>
public sealed partial class SizeBeat : Behaviour
{
    private const float RecycleX = -10.8f;
    private const float ParkX = 12f;

    public float beatSize;
    public float LerpSpeed;
    private Vector3 size;
    private float yE;
    public Transform? beatThing;
    public Move? move;

    protected override void Awake()
    {
        if (beatThing.IsAlive())
        {
            size = beatThing.LocalScale;
            yE = size.X;
        }
    }

    protected override void Update()
    {
        if (beatThing.IsAlive())
        {
            beatThing.LocalScale = Maths.Lerp(beatThing.LocalScale, size, LerpSpeed);
        }
        // The first step of the recycle parks the piece far right, so this starts once per pass.
        if (Transform.Position.X <= RecycleX)
        {
            StartSequence(wait());
        }
        KeepOnLine();
    }

    /// <summary>One pulse of this piece.</summary>
    public void Beat() => StartSequence(Beats());

    private void KeepOnLine()
    {
        var p = Transform.Position;
        if (p.Y > 0f)
        {
            if (p.Y != MiscManager.upV.Y)
            {
                Transform.Position = new Vector3(p.X, MiscManager.upV.Y, 0f);
            }
        }
        else if (p.Y != MiscManager.downV.Y)
        {
            Transform.Position = new Vector3(p.X, MiscManager.downV.Y, 0f);
        }
    }

    private IEnumerator Beats()
    {
        size = new Vector3(beatSize, beatSize, beatSize);
        yield return Wait.For(0.1f);
        size = new Vector3(yE, yE, yE);
    }

    private IEnumerator wait()
    {
        SetMoving(false);
        Transform.Position = new Vector3(ParkX, Transform.Position.Y, 0f);
        yield return Wait.For(Services.Random.Range(0f, 0.1f));
        if (Services.Random.Range(0, 2) == 1)
        {
            Transform.Rotation = -180f;
            Transform.Position = MiscManager.upV;
        }
        else
        {
            Transform.Rotation = 0f;
            Transform.Position = MiscManager.downV;
        }
        SetMoving(true);
    }

    private void SetMoving(bool moving)
    {
        if (move.IsAlive())
        {
            move.canMove = moving;
        }
    }
}
