using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Flashes blue and white twice when shown, then opens the first level.</summary>
public sealed class LoadingScreen : Behaviour
{
    private const float FlashTime = 0.12f;
    private const int Rounds = 2;
    private const float HoldTime = 1.3f;
    private const int FirstLevelScene = 1;

    public GameObject? blueScreen;
    public GameObject? whiteScreen;

    protected override void Awake() => StartSequence(Flashes());

    private IEnumerator<Wait> Flashes()
    {
        var counter = 0;
        do
        {
            Flash(blueScreen);
            yield return Wait.For(FlashTime);
            Flash(whiteScreen);
            yield return Wait.For(FlashTime);
            counter++;
        }
        while (counter < Rounds);
        yield return Wait.For(HoldTime);
        World.LoadScene(FirstLevelScene);
    }

    // Made where the screen is, then attached keeping those values as its local placement.
    private void Flash(GameObject? template)
    {
        if (template is null)
        {
            return;
        }
        var copy = Instantiate(template, Transform.Position, Transform.Rotation);
        copy.Transform.SetParent(Transform, worldPositionStays: false);
    }
}
