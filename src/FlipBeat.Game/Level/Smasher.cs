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

    private IEnumerator<Wait> slamDown() => Slam.Rent(this);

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

    /// <summary>
    /// The steps of one <see cref="slamDown"/>: move the piston once a frame until it is past its end, then the
    /// impact and its effect. A fresh one starts every frame of the slam, so they are pooled.
    /// </summary>
    private sealed class Slam : PooledRoutine<Slam>
    {
        private Smasher? _smasher;
        private bool _down;
        private bool _struck;

        public static Slam Rent(Smasher smasher)
        {
            var slam = Rent();
            slam._smasher = smasher;
            slam._down = smasher.Transform.Position.Y > 0f;
            slam._struck = false;
            return slam;
        }

        protected override bool Step(out Wait wait)
        {
            var s = _smasher!;
            wait = Wait.NextFrame;
            if (_struck)
            {
                SetActive(s.particle, false);
                return false;
            }
            if (!s.slamDownGO.IsAlive())
            {
                return false;
            }
            // The end test comes before each move, so a piston already past its end does not move.
            var piston = s.slamDownGO.Transform;
            var y = piston.LocalPosition.Y;
            if (_down ? y > s.slamDownDown : y < s.slamDownUp)
            {
                var step = s.slamDownSpeed * s.Time.DeltaTime;
                piston.LocalPosition += new Vector3(0f, _down ? -step : step, 0f);
                return true;
            }
            if (_down)
            {
                s.Impact(Vector3.One, s.particleDown);
            }
            else
            {
                s.Impact(new Vector3(1f, 1f, -1f), s.particleUp);
            }
            _struck = true;
            wait = Wait.For(EffectSeconds);
            return true;
        }

        protected override void Clear() => _smasher = null;
    }
}
