using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Plays a list of sprites frame by frame, looping or once. The frame shown is the one worked out a step
/// earlier, and halves of the clock round to the even frame.
/// </summary>
public sealed class Animation : Behaviour, IShowsSprites
{
    protected override bool OnlyDraws => true;

    public float FPS;
    public List<Sprite> Images = new();
    public SpriteRenderer? Coke;
    public Image? img;
    public int which;
    public float i;
    public bool once;

    public IReadOnlyList<Sprite> SpritesShown => Images;

    protected override void Awake()
    {
        if (once)
        {
            StartSequence(PlayOnce());
        }
    }

    protected override void Update()
    {
        if (!once)
        {
            LoopStep();
        }
    }

    private void LoopStep()
    {
        i += Time.DeltaTime * FPS;
        if (which >= Images.Count)
        {
            which = 0;
            i = 0f;
        }
        Show(which);
        which = Maths.RoundToInt(i);
    }

    private IEnumerator<Wait> PlayOnce()
    {
        which = 0;
        while (which < Images.Count)
        {
            i += Time.DeltaTime * FPS;
            Show(which);
            which = Maths.RoundToInt(i);
            yield return Wait.NextFrame;
        }
    }

    private void Show(int frame)
    {
        if (frame < 0 || frame >= Images.Count)
        {
            return;
        }
        if (Coke is not null)
        {
            Coke.Sprite = Images[frame];
        }
        else if (img is not null)
        {
            img.Sprite = Images[frame];
        }
    }
}
