/*
 * Turns pointer input into movement and keeps the runner's form in step with the director's drop
 * flag. Each Update handles the pointer first, then holds a flying airplane between the edges,
 * starts a blink if one is due, and changes form last. On foot a press flips the runner to the
 * other edge; in flight a held pointer adds upward speed that FlightStep turns into height and
 * tilt. Timed effects run as sequences that flip a shared flag back when they end.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

// Pointer handling, the flip between edges, the flight, the changes of form and the invincibility.
public sealed partial class PlayerController
{
    private const float FormScale = 0.15f;
    private const float FormInvincibility = 1.4f;
    /// <summary>
    /// Share of the remaining angle closed on each flight step; it is not scaled by the frame time.
    /// </summary>
    private const float TiltEase = 0.125f;
    private const float EdgeMargin = 0.01f;

    private static readonly Vector3 s_formScale = new(FormScale, FormScale, 1f);

    protected override void Awake()
    {
        instance = this;
        // A flip needs a time scale of exactly 1, so a scale left at 0 by a pause must not carry
        // over.
        Time.TimeScale = 1f;
        StartSequence(invinsibleE(FormInvincibility));
    }

    protected override void OnDestroy()
    {
        // Another controller may have taken the static instance in its own Awake; clearing it then
        // would lose the live one.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        HandlePointer();
        // Runs after the flight step, so an overshoot is corrected in the same frame.
        if (flying)
        {
            ClampToEdges();
        }
        if (canFlash && invinsible)
        {
            StartSequence(InvinsibleFlash());
        }
        ChangeForm();
    }

    private void HandlePointer()
    {
        var camera = World.MainCamera;
        // A pointer at or above the top edge is not a tap on the corridor; without a camera or a
        // top edge nothing counts as one.
        canTap = camera is not null && topPos.IsAlive() && camera.ScreenToWorld(Input.PointerPosition).Y < topPos.Position.Y;
        if (Time.TimeScale == 0f)
        {
            canTap = false;
        }

        if (Input.PointerPressed && !flying && canTap && Time.TimeScale == 1f)
        {
            Switch();
        }

        if (flying && canTap)
        {
            FlightStep(Time.DeltaTime);
        }

        if (flying)
        {
            var held = Input.PointerHeld;
            if (held)
            {
                // Once per frame, whatever the frame time.
                gravity += flySpeed;
            }
            if (boost.IsAlive())
            {
                boost.Emitting = held;
            }
        }
    }

    private void FlightStep(float dt)
    {
        var t = Transform;
        // Moves with the speed left by the previous frame, then lets gravity act on it. With
        // gravity 5, flyingGravityScale 10 and dt 0.02, the airplane rises 0.1 and the speed falls
        // to 4.8.
        t.Translate(new Vector3(0f, gravity * dt, 0f));
        gravity -= flyingGravityScale * dt;
        t.LocalRotation = Maths.LerpAngle(t.LocalRotation, rotation * rotationmultiplier, TiltEase);
        // The tilt follows the vertical speed within its own limits; the line above eases toward
        // the value from the step before.
        rotation = Maths.Clamp(gravity, rotationLowerConstraint, rotationUpperContraint);
        t.Position = new Vector3(slideOutEnd.X, t.Position.Y, 0f);
        gravity = Maths.Clamp(gravity, bottomGravity, topGravity);
    }

    private void ClampToEdges()
    {
        var t = Transform;
        if (topPos.IsAlive() && t.Position.Y >= topPos.Position.Y)
        {
            rotation = 0f;
            gravity = 0f;
            // Placed just inside the edge so the test does not hold again by itself: with the top
            // at 3 the airplane sits at 2.99. Zeroing the speed keeps it from pressing on against
            // the edge.
            t.Position = new Vector3(t.Position.X, topPos.Position.Y - EdgeMargin, 0f);
        }
        if (bottomPos.IsAlive() && t.Position.Y <= bottomPos.Position.Y)
        {
            rotation = 0f;
            gravity = 0f;
            t.Position = new Vector3(t.Position.X, bottomPos.Position.Y + EdgeMargin, 0f);
        }
    }

    public void Switch()
    {
        // The last test drops a press that arrives on the very first frame, before any time has
        // passed.
        if (flying || !canSwitch || dead || (manager.IsAlive() && manager.drop) || Time.TimeSinceStart == 0f)
        {
            return;
        }
        PlaySound(switchSFX);
        StartSequence(SwitchF());
        var t = Transform;
        // Read before the move, because the trigger and the particle gravity below depend on the
        // side being left. A y of exactly 0 counts as the bottom, so the flip goes to the top.
        var onTop = t.Position.Y > 0f;
        var edge = onTop ? bottomPos : topPos;
        if (edge.IsAlive())
        {
            t.Position = new Vector3(t.Position.X, edge.Position.Y, 0f);
        }
        if (playerSpriteAnimator.IsAlive())
        {
            playerSpriteAnimator.SetTrigger(onTop ? "Bottom" : "Top");
        }
        if (particleSystemA.IsAlive())
        {
            particleSystemA.GravityModifier = onTop ? -0.5f : 0.5f;
        }
    }

    /// <summary>
    /// Not an iterator: the gradient shows as soon as this is called, and just the hiding waits 0.1
    /// seconds.
    /// </summary>
    public IEnumerator<Wait> SwitchF()
    {
        SetActive(gradient, true);
        return Delayed<PlayerController>.Call(0.1f, this, static p => SetActive(p.gradient, false));
    }

    /// <summary>
    /// Whether the player object is active serves as the record of the current form, so each change
    /// runs once and not every frame. The dead test matters because Die hides that object too, and
    /// the runner would otherwise reappear at once.
    /// </summary>
    private void ChangeForm()
    {
        var runnerShown = player.IsAlive() && player.ActiveInHierarchy;
        if (manager.IsAlive() && manager.drop)
        {
            // Repeated every frame of the drop, since an entry slide that ends during it sets
            // canSwitch back to true.
            canSwitch = false;
            if (runnerShown)
            {
                TakeAirplaneForm();
            }
        }
        else if (!runnerShown && !dead)
        {
            TakeRunnerForm();
        }
    }

    private void TakeAirplaneForm()
    {
        // Must come before any flight: the airplane starts from an edge, with no speed left from
        // an earlier flight.
        SnapToEdge();
        gravity = 0f;
        StartSequence(invinsibleE(FormInvincibility));
        Transform.LocalScale = s_formScale;
        flying = true;
        SetActive(player, false);
        SetActive(airplane, true);
        SetEnabled(airplaneCollider, true);
        SetEnabled(mainCol, false);
        if (particleSystemA.IsAlive())
        {
            particleSystemA.GameObject.SetActive(false);
        }
    }

    private void TakeRunnerForm()
    {
        StartSequence(invinsibleE(FormInvincibility));
        Transform.LocalScale = s_formScale;
        flying = false;
        canSwitch = true;
        SetActive(player, true);
        SetActive(airplane, false);
        gravity = 0f;
        SetEnabled(airplaneCollider, false);
        SetEnabled(mainCol, true);
        // The airplane can end the drop at any height, so the runner lands on the edge on its side
        // of y 0; the tilt from the flight is then cleared.
        SnapToEdge();
        Transform.LocalRotation = 0f;
        if (particleSystemA.IsAlive())
        {
            particleSystemA.GameObject.SetActive(true);
        }
    }

    // The edge by the sign of y: above 0 the top, anything else the bottom.
    private void SnapToEdge()
    {
        var t = Transform;
        var edge = t.Position.Y > 0f ? topPos : bottomPos;
        if (edge.IsAlive())
        {
            t.Position = new Vector3(t.Position.X, edge.Position.Y, 0f);
        }
    }

    /// <summary>
    /// Sets the flag during the call itself, so Enemy contacts are ignored from this moment until
    /// the delay clears it.
    /// </summary>
    private IEnumerator<Wait> invinsibleE(float seconds)
    {
        invinsible = true;
        return Delayed<PlayerController>.Call(seconds, this, static p => p.invinsible = false);
    }

    private IEnumerator<Wait> InvinsibleFlash() => Flash.Rent(this);

    /// <summary>
    /// The steps of <see cref="InvinsibleFlash"/>: the airplane, then the runner's sprite, each if shown, blink off
    /// and on once. Started again after each blink while invincible, so they are pooled.
    /// </summary>
    private sealed class Flash : PooledRoutine<Flash>
    {
        private PlayerController? _runner;
        private int _step;

        public static Flash Rent(PlayerController runner)
        {
            var flash = Rent();
            // Rented objects are reused, so the runner and the step must be set afresh each time.
            flash._runner = runner;
            flash._step = 0;
            return flash;
        }

        protected override bool Step(out Wait wait)
        {
            var r = _runner!;
            wait = Wait.For(r.timeBetweenFlashes);
            // Returning true waits timeBetweenFlashes before the next step; false ends the blink.
            // An airplane goes through 0 (off), 1 (on), 2, then 3; a runner goes 0 to 3 in one
            // call (off), 4 (on), then 5, which lets Update start another.
            switch (_step)
            {
                case 0:
                    if (r.airplane.IsAlive() && r.airplane.ActiveSelf)
                    {
                        r.canFlash = false;
                        r.airplane.SetActive(false);
                        _step = 1;
                        return true;
                    }
                    goto case 3;
                case 1:
                    r.airplane!.SetActive(true);
                    _step = 2;
                    return true;
                case 2:
                    r.canFlash = true;
                    goto case 3;
                case 3:
                    if (r.player.IsAlive() && r.player.ActiveSelf)
                    {
                        r.canFlash = false;
                        r.SetSpriteShown(false);
                        _step = 4;
                        return true;
                    }
                    // canFlash is true on both ways to this point, so it needs no reset here.
                    return false;
                case 4:
                    r.SetSpriteShown(true);
                    _step = 5;
                    return true;
                default:
                    r.canFlash = true;
                    return false;
            }
        }

        /// <summary>
        /// Lets go of the runner so that an idle pooled object does not keep it in memory.
        /// </summary>
        protected override void Clear() => _runner = null;
    }

    /// <summary>
    /// Switches the renderer alone; the player object stays active, so ChangeForm does not mistake
    /// a blink for a change of form.
    /// </summary>
    private void SetSpriteShown(bool shown)
    {
        if (sprite.IsAlive())
        {
            sprite.Enabled = shown;
        }
    }

    private static void PlaySound(Sound sound)
    {
        if (AudioManager.instance.IsAlive())
        {
            AudioManager.instance.PlaySound(sound.clip, sound.volume, false);
        }
    }

    private static void SetActive(GameObject? o, bool value)
    {
        if (o.IsAlive())
        {
            o.SetActive(value);
        }
    }

    private static void SetEnabled(Collider? c, bool value)
    {
        if (c.IsAlive())
        {
            c.Enabled = value;
        }
    }
}
