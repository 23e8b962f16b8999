/*
 * Keeps the runner on one of two edges, with its height as the only record of which one. Start
 * shows the skin and puts the runner on the lower edge, and Update then ties its X to downPos
 * every frame. Each Switch call reads the height's sign and jumps to the other edge, changing the
 * trail and animation to match. Other code reaches the runner through the shared instance, set in
 * Awake.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The menu's self-playing runner: flips between the corridor's edges whenever its sensor sees a wall.</summary>
public sealed class MenuPlayer : Behaviour
{
    public const string TopTrigger = "Top";
    public const string BottomTrigger = "Bottom";

    private const float TrailGravity = 0.5f;

    private static readonly ClassWide<MenuPlayer> s_instance = new();

    public static MenuPlayer? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public SpriteRenderer? sprite;
    public Animator? playerAnim;
    public Transform? upPos;
    public Transform? downPos;
    public ParticleEmitter? part;
    public Sound switchSFX = new();
    public Sprite? defaultSprite;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer runner may already have registered itself, so only the current holder clears the
        // slot.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        UpdateU();
        if (part is not null)
        {
            part.GravityModifier = -TrailGravity;
        }
        Transform.Position = new Vector3(Transform.Position.X, downPos?.Position.Y ?? 0f, 0f);
    }

    protected override void Update()
    {
        if (downPos is null)
        {
            return;
        }
        var p = Transform.Position;
        // Only X is copied; taking the height too would undo every flip to the upper edge.
        Transform.Position = new Vector3(downPos.Position.X, p.Y, p.Z);
    }

    // The demo must keep running whatever the scene does to it.
    protected override void OnDisable() => Enabled = true;

    public void Switch()
    {
        if (AudioManager.instance.IsAlive())
        {
            AudioManager.instance.PlaySound(switchSFX.clip, switchSFX.volume, false);
        }
        var x = Transform.Position.X;
        // Flips alternate only while upPos lies above 0 and downPos at or below it: with edges at
        // 3 and -3, a runner at -3 goes to 3, then back. A missing edge gives height 0, which
        // counts as the lower side.
        if (Transform.Position.Y > 0f)
        {
            if (part is not null)
            {
                part.GravityModifier = -TrailGravity;
            }
            Transform.Position = new Vector3(x, downPos?.Position.Y ?? 0f, 0f);
            playerAnim?.SetTrigger(BottomTrigger);
        }
        else
        {
            Transform.Position = new Vector3(x, upPos?.Position.Y ?? 0f, 0f);
            playerAnim?.SetTrigger(TopTrigger);
            if (part is not null)
            {
                part.GravityModifier = TrailGravity;
            }
        }
    }

    /// <summary>Shows the equipped runner skin, loaded by its name, or the default sprite when none is equipped.</summary>
    public void UpdateU()
    {
        if (sprite is null)
        {
            return;
        }
        var skins = Skins.instance;
        sprite.Sprite = skins.IsAlive() && skins.player is not null
            ? World.Assets.LoadSprite(skins.player.Name)
            : defaultSprite;
    }
}
