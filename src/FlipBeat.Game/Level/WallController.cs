using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A wall obstacle: pulses toward the middle on the beat; a split wall opens apart as it nears the runner.</summary>
public sealed partial class WallController : Behaviour
{
    private const float DropOffset = 1.5f;
    private const float FlyingSplitY = -1.02f;
    private const float SeperateSeconds = 4f;

    public float beatSize = 10f;
    private float beatPos;
    public float slerpSpeed = 0.125f;
    private float originalPos;
    public GameObject? glow;
    public GameObject? glow2;
    public GameObject? spikes;
    public GameObject? spikes2;
    public bool weirdWall;
    public float weirdwallSeperateX;
    public GameObject? topwall;
    public GameObject? bottomWall;
    public Vector3 topWallPosition;
    public Vector3 bottomWallPosition;
    public Vector3 topWallDefaultPosition;
    public Vector3 bottomWallDefaultPosition;
    public float WallLerpSpeed;
    private bool isSeperating;
    // The director found last, as the movers keep theirs: every wall reads it every step.
    private GameManager? director;

    protected override void Awake()
    {
        if (weirdWall)
        {
            SetUpSplitWall();
        }
        else if (topwall.IsAlive())
        {
            topwall.SetActive(false);
            topwall.Transform.LocalPosition = Vector3.Zero;
        }
        var director = GameManager.instance;
        if (!weirdWall && director.IsAlive() && director.drop)
        {
            // Walls of the drop stand further out, leaving the airplane more room.
            var offset = Transform.Position.Y < 0f ? -DropOffset : DropOffset;
            Transform.Position += new Vector3(0f, offset, 0f);
        }
        originalPos = Transform.Position.Y;
        beatPos = originalPos;
    }

    private void SetUpSplitWall()
    {
        if (topwall.IsAlive())
        {
            topwall.Transform.LocalPosition = topWallDefaultPosition;
        }
        if (bottomWall.IsAlive())
        {
            bottomWall.Transform.LocalPosition = bottomWallDefaultPosition;
        }
        if (spikes.IsAlive())
        {
            spikes.SetActive(true);
        }
        if (spikes2.IsAlive())
        {
            spikes2.SetActive(true);
        }
        // Drawn every time, so the random sequence does not depend on the runner's form.
        var roll = Services.Random.Range(0, 100);
        var runner = PlayerController.instance;
        if (roll > 50 && runner.IsAlive() && runner.flying)
        {
            Transform.Position = new Vector3(Transform.Position.X, FlyingSplitY, 0f);
        }
    }

    protected override void FixedUpdate()
    {
        var d = director;
        if (!d.IsAlive())
        {
            d = director = GameManager.instance;
        }
        if (!d.IsAlive())
        {
            return;
        }
        var show = d.seconds >= d.dropTime;
        Show(glow, show);
        Show(glow2, show);
        Show(spikes, show);
        Show(spikes2, show);
    }

    private static void Show(GameObject? decoration, bool show)
    {
        if (decoration.IsAlive())
        {
            decoration.SetActive(show);
        }
    }

    protected override void Update()
    {
        var t = Transform;
        if (weirdWall)
        {
            if (t.Position.X < weirdwallSeperateX && !isSeperating)
            {
                StartSequence(Seperate());
            }
        }
        else if (topwall.IsAlive())
        {
            topwall.SetActive(false);
        }
        var p = t.Position;
        if (!weirdWall)
        {
            // One write, already flat: a wall is a root, so its place reads back as written.
            t.Position = Maths.Lerp(p, new Vector3(p.X, beatPos, 0f), slerpSpeed) with { Z = 0f };
            return;
        }
        t.Position = p with { Z = 0f };
    }

    /// <summary>One pulse toward the middle of the corridor and back; runs on the level director.</summary>
    public IEnumerator<Wait> Beat() => Pulse.Rent(this);

    public void Drop() => beatSize *= 1.5f;

    private IEnumerator<Wait> Seperate()
    {
        isSeperating = true;
        return Opening.Rent(this);
    }

    // One frame of the opening: each half covers the same fraction of what is left of its way.
    private void OpenStep()
    {
        if (topwall.IsAlive())
        {
            topwall.Transform.LocalPosition = Maths.Lerp(topwall.Transform.LocalPosition, topWallPosition, WallLerpSpeed);
        }
        if (bottomWall.IsAlive())
        {
            bottomWall.Transform.LocalPosition = Maths.Lerp(bottomWall.Transform.LocalPosition, bottomWallPosition, WallLerpSpeed);
        }
    }

    /// <summary>
    /// The steps of <see cref="Beat"/>. Every wall gets one on every beat, so they are pooled.
    /// </summary>
    private sealed class Pulse : PooledRoutine<Pulse>
    {
        private WallController? _wall;
        private int _step;

        public static Pulse Rent(WallController wall)
        {
            var pulse = Rent();
            pulse._wall = wall;
            pulse._step = 0;
            return pulse;
        }

        protected override bool Step(out Wait wait)
        {
            var wall = _wall!;
            wait = Wait.NextFrame;
            switch (_step)
            {
                case 0 when wall.weirdWall:
                    _step = 1;
                    return true;
                case 0:
                case 1:
                    if (!wall.IsAlive())
                    {
                        return false;
                    }
                    // From where the wall is now, so beats in quick succession push it further.
                    var y = wall.Transform.Position.Y;
                    wall.beatPos = y < 0f ? y + wall.beatSize : y - wall.beatSize;
                    _step = 2;
                    wait = Wait.For(0.1f);
                    return true;
                case 2:
                    wall.beatPos = wall.originalPos;
                    _step = 3;
                    wait = Wait.For(0.1f);
                    return true;
                default:
                    return false;
            }
        }

        protected override void Clear() => _wall = null;
    }

    /// <summary>
    /// The steps of <see cref="Seperate"/>: one opening step a frame for four seconds of scaled time, counted
    /// down after each step.
    /// </summary>
    private sealed class Opening : PooledRoutine<Opening>
    {
        private WallController? _wall;
        private float _t;
        private bool _started;

        public static Opening Rent(WallController wall)
        {
            var opening = Rent();
            opening._wall = wall;
            opening._t = SeperateSeconds;
            opening._started = false;
            return opening;
        }

        protected override bool Step(out Wait wait)
        {
            var wall = _wall!;
            wait = Wait.NextFrame;
            if (_started && _t < 0f)
            {
                return false;
            }
            _started = true;
            _t -= wall.Time.DeltaTime;
            wall.OpenStep();
            return true;
        }

        protected override void Clear() => _wall = null;
    }
}
