using System.Collections;
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A hazard on one edge whose piston slams across the corridor once it comes close enough.</summary>
public sealed class Smasher : Behaviour
{
    private const float EffectSeconds = 2f;

    public float whenSlamDown;
    public GameObject? slamDownGO;
    public float slamDownDown;
    public float slamDownUp;
    public float slamDownSpeed;
    public GameObject? particle;
    public float particleUp;
    public float particleDown;
    private bool smased;
    public GameObject? upArrow;
    public GameObject? downArrow;

    protected override void Awake()
    {
        SetActive(particle, false);
        if (slamDownGO.IsAlive())
        {
            slamDownGO.Transform.LocalPosition = Vector3.Zero;
        }
        var y = Transform.Position.Y;
        if (y > 0f)
        {
            SetActive(downArrow, true);
            SetActive(upArrow, false);
        }
        if (y < 0f)
        {
            SetActive(downArrow, false);
            SetActive(upArrow, true);
        }
    }

    protected override void Update()
    {
        // Started again every frame until the impact: the piled-up sequences make the piston speed up.
        if (Transform.Position.X <= whenSlamDown && !smased)
        {
            StartSequence(slamDown());
        }
    }

    private IEnumerator slamDown()
    {
        if (!slamDownGO.IsAlive())
        {
            yield break;
        }
        var piston = slamDownGO.Transform;
        if (Transform.Position.Y > 0f)
        {
            while (piston.LocalPosition.Y > slamDownDown)
            {
                piston.LocalPosition += new Vector3(0f, -slamDownSpeed * Time.DeltaTime, 0f);
                yield return null;
            }
            Impact(Vector3.One, particleDown);
        }
        else
        {
            while (piston.LocalPosition.Y < slamDownUp)
            {
                piston.LocalPosition += new Vector3(0f, slamDownSpeed * Time.DeltaTime, 0f);
                yield return null;
            }
            Impact(new Vector3(1f, 1f, -1f), particleUp);
        }
        yield return Wait.For(EffectSeconds);
        SetActive(particle, false);
    }

    private void Impact(Vector3 scale, float effectY)
    {
        SetActive(downArrow, false);
        SetActive(upArrow, false);
        smased = true;
        if (particle.IsAlive())
        {
            particle.Transform.LocalScale = scale;
            particle.SetActive(true);
            particle.Transform.LocalPosition = new Vector3(0f, effectY, 0f);
        }
    }

    private static void SetActive(GameObject? o, bool active)
    {
        if (o.IsAlive())
        {
            o.SetActive(active);
        }
    }
}
