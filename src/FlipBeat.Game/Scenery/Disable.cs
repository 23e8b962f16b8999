using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Switches its object off a fixed time after creation.</summary>
public sealed class Disable : Behaviour
{
    public float second;

    protected override void Awake() => StartSequence(Off());

    private IEnumerator<Wait> Off()
    {
        yield return Wait.For(second);
        GameObject.SetActive(false);
    }
}
