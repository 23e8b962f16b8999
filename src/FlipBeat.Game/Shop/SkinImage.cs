/*
 * Shows the runner skin held by Skins, loading it at startup when once is set and otherwise on
 * every physics step.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A preview of the equipped runner skin, on an image or else on a sprite renderer.</summary>
public sealed class SkinImage : Behaviour
{
    public Image? img;
    public Sprite? defaultImg;
    public SpriteRenderer? spritey;
    public bool once;

    protected override void Awake()
    {
        if (once)
        {
            LoadSkin();
        }
    }

    /// <summary>
    /// Repeats the load because Awake's does nothing if Skins has not set its instance yet.
    /// </summary>
    protected override void Start()
    {
        if (once)
        {
            LoadSkin();
        }
    }

    protected override void FixedUpdate()
    {
        if (!once)
        {
            LoadSkin();
        }
    }

    public void LoadSkin()
    {
        var skins = Skins.instance;
        if (!skins.IsAlive())
        {
            return;
        }
        // The default stands in only while a live holder has no runner skin.
        var shown = skins.player ?? defaultImg;
        if (img is not null)
        {
            img.Sprite = shown;
        }
        else if (spritey is not null)
        {
            spritey.Sprite = shown;
        }
    }
}
