using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

// Pointer handling, the flip between edges, the flight, the changes of form and the invincibility.
public sealed partial class PlayerController
{
    private const float FormScale = 0.15f;
    private const float FormInvincibility = 1.4f;
    private const float TiltEase = 0.125f;
    private const float EdgeMargin = 0.01f;

    private static readonly Vector3 s_formScale = new(FormScale, FormScale, 1f);

    protected override void Awake()
    {
        instance = this;
        Time.TimeScale = 1f;
        StartSequence(invinsibleE(FormInvincibility));
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        HandlePointer();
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
        t.Translate(new Vector3(0f, gravity * dt, 0f));
        gravity -= flyingGravityScale * dt;
        t.LocalRotation = Maths.LerpAngle(t.LocalRotation, rotation * rotationmultiplier, TiltEase);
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
        if (flying || !canSwitch || dead || (manager.IsAlive() && manager.drop) || Time.TimeSinceStart == 0f)
        {
            return;
        }
        PlaySound(switchSFX);
        StartSequence(SwitchF());
        var t = Transform;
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

    public IEnumerator<Wait> SwitchF()
    {
        SetActive(gradient, true);
        yield return Wait.For(0.1f);
        SetActive(gradient, false);
    }

    private void ChangeForm()
    {
        var runnerShown = player.IsAlive() && player.ActiveInHierarchy;
        if (manager.IsAlive() && manager.drop)
        {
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

    private IEnumerator<Wait> invinsibleE(float seconds)
    {
        invinsible = true;
        yield return Wait.For(seconds);
        invinsible = false;
    }

    private IEnumerator<Wait> InvinsibleFlash()
    {
        if (airplane.IsAlive() && airplane.ActiveSelf)
        {
            canFlash = false;
            airplane.SetActive(false);
            yield return Wait.For(timeBetweenFlashes);
            airplane.SetActive(true);
            yield return Wait.For(timeBetweenFlashes);
            canFlash = true;
        }
        if (player.IsAlive() && player.ActiveSelf)
        {
            canFlash = false;
            SetSpriteShown(false);
            yield return Wait.For(timeBetweenFlashes);
            SetSpriteShown(true);
            yield return Wait.For(timeBetweenFlashes);
            canFlash = true;
        }
    }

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
