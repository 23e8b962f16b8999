/*
 * Holds the runner's state and tuning, shared by its input, contact and revival code. Two objects,
 * player and airplane, stand for the two forms, and the director's drop flag decides which is
 * shown. The flags dead, flying, canSwitch and invinsible gate what a press or a contact may do.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The player's character: a runner that flips between the corridor's edges, an airplane in the drop.</summary>
public sealed partial class PlayerController : Behaviour
{
    private static readonly ClassWide<PlayerController> s_instance = new();

    public static PlayerController? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public GameObject? airplane;
    public GameObject? player;
    public bool dead;
    public Collider? mainCol;
    public Collider? airplaneCollider;
    public ParticleEmitter? particleSystemA;
    public Transform? bottomPos;
    public Transform? topPos;
    public GameManager? manager;
    public Sound explosionSFX = new();
    public Sound collectCoin = new();
    public Sound switchSFX = new();
    public GameObject? explosionFX;
    public SpriteRenderer? sprite;
    public Sprite? defaultCharacter;
    public Transform? portal;
    public int coins;
    public int stars;
    public GameObject? gradient;
    public float lerpToPortalSpeed;
    public Vector3 slideOutBegin;
    /// <summary>
    /// Its x is where the entry slide heads, and also where flight and revival place the runner.
    /// </summary>
    public Vector3 slideOutEnd;
    public float slideOutSpeed;
    private bool canSwitch;
    public float flySpeed;
    private bool invinsible;
    public bool flying;
    public float rotationmultiplier;
    public float flyingGravityScale;
    /// <summary>
    /// The airplane's vertical speed in world units per second, positive upward; flyingGravityScale
    /// is what pulls it down.
    /// </summary>
    private float gravity;
    public float rotationUpperContraint;
    public float rotationLowerConstraint;
    public float bottomGravity;
    public float topGravity;
    private float rotation;
    public Animator? playerSpriteAnimator;
    /// <summary>
    /// False while a blink runs, so Update does not start a second one over it.
    /// </summary>
    private bool canFlash = true;
    public float timeBetweenFlashes = 0.2f;
    public ParticleEmitter? boost;
    private bool canTap;
}
