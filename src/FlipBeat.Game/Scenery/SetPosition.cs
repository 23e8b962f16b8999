using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Pins an object in place for a while after creation and keeps its own height fixed for good.</summary>
public sealed class SetPosition : Behaviour
{
    public Vector3 startPosition;
    public bool localOrWorld;
    public Transform? thisT;
    public float seconds;

    // Both the creation and the scene start pin, so whatever else places the object in between is overruled.
    protected override void Awake() => StartSequence(wait());

    protected override void Start() => StartSequence(wait());

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, startPosition.Y, 0f);
    }

    private IEnumerator<Wait> wait()
    {
        var remaining = seconds;
        while (remaining >= 0f)
        {
            remaining -= Time.DeltaTime;
            Pin();
            yield return Wait.NextFrame;
        }
        Pin();
    }

    private void Pin()
    {
        if (!thisT.IsAlive())
        {
            return;
        }
        if (localOrWorld)
        {
            thisT.LocalPosition = startPosition;
        }
        else
        {
            thisT.Position = startPosition;
        }
    }
}
