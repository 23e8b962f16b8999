using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Shows the equipped airplane skin on an image, a sprite renderer, or both.</summary>
public sealed class AirplaneSprite : Behaviour
{
    public Image? img;
    public SpriteRenderer? coke;
    public bool once;
    public Sprite? defaultSprite;

    protected override void Awake()
    {
        if (once)
        {
            Check();
        }
    }

    protected override void Start()
    {
        if (once)
        {
            Check();
        }
    }

    protected override void FixedUpdate()
    {
        if (!once)
        {
            Check();
        }
    }

    /// <summary>An image keeps its picture while no airplane skin is held; a renderer falls back to the default.</summary>
    public void Check()
    {
        var skins = Skins.instance;
        var held = skins.IsAlive() && skins.airplane is not null ? skins.airplane : null;
        if (img is not null && held is not null)
        {
            img.Sprite = held;
        }
        if (coke is not null)
        {
            coke.Sprite = held ?? defaultSprite;
        }
    }
}
