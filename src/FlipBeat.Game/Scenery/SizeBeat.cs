using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A decor piece: pulses one part's scale, keeps to its line and comes back round after leaving on the left.</summary>
public sealed partial class SizeBeat : Behaviour
{
    internal const float RecycleX = -10.8f;
    internal const float ParkX = 12f;

    public float beatSize;
    public float LerpSpeed;
    private Vector3 size;
    private float yE;
    public Transform? beatThing;
    public Move? move;
    // The world's line heights, looked up once: every piece reads them every frame.
    private MiscManager.Lines? lines;

    protected override void Awake()
    {
        if (beatThing.IsAlive())
        {
            size = beatThing.LocalScale;
            yE = size.X;
        }
    }

    protected override void Update()
    {
        // The swell only shows (the part has no collider): a world nobody sees leaves its scale be.
        if (!World.Drawing.Undrawn && beatThing.IsAlive())
        {
            beatThing.LocalScale = Maths.Lerp(beatThing.LocalScale, size, LerpSpeed);
        }
        // The first step of the recycle parks the piece far right, so this starts once per pass.
        if (Transform.Position.X <= RecycleX)
        {
            StartSequence(wait());
        }
        KeepOnLine();
    }

    /// <summary>One pulse of this piece.</summary>
    public void Beat() => StartSequence(Beats());

    // Reduced flashing keeps only part of the swell, so the bass still shows without the whole line throbbing.
    private float PeakSize() =>
        DisplaySettings.ReducesFlashing(Services.Store) ? yE + (beatSize - yE) * DisplaySettings.GentlePulse : beatSize;

    private void KeepOnLine()
    {
        var t = Transform;
        var p = t.Position;
        var heights = lines ??= MiscManager.CurrentLines();
        var line = p.Y > 0f ? heights.up.Y : heights.down.Y;
        if (p.Y != line)
        {
            t.Position = new Vector3(p.X, line, 0f);
        }
    }

    private IEnumerator<Wait> Beats() => Pulse.Rent(this);

    private IEnumerator<Wait> wait() => Recycle.Rent(this);

    private void Park()
    {
        SetMoving(false);
        Transform.Position = new Vector3(ParkX, Transform.Position.Y, 0f);
    }

    // Back at a spawn point rather than where it was parked; the upper one is upside down.
    private void Place()
    {
        if (Services.Random.Range(0, 2) == 1)
        {
            Transform.Rotation = -180f;
            Transform.Position = MiscManager.upV;
        }
        else
        {
            Transform.Rotation = 0f;
            Transform.Position = MiscManager.downV;
        }
        SetMoving(true);
    }

    private void SetMoving(bool moving)
    {
        if (move.IsAlive())
        {
            move.canMove = moving;
        }
    }

    /// <summary>
    /// The steps of <see cref="Beats"/>: the peak size, a tenth of a second, the rest size. Every piece gets one on
    /// every bass beat, so they are pooled.
    /// </summary>
    private sealed class Pulse : PooledRoutine<Pulse>
    {
        private SizeBeat? _piece;
        private bool _peaked;

        public static Pulse Rent(SizeBeat piece)
        {
            var pulse = Rent();
            pulse._piece = piece;
            pulse._peaked = false;
            return pulse;
        }

        protected override bool Step(out Wait wait)
        {
            var piece = _piece!;
            if (!_peaked)
            {
                var peak = piece.PeakSize();
                piece.size = new Vector3(peak, peak, peak);
                _peaked = true;
                wait = Wait.For(0.1f);
                return true;
            }
            piece.size = new Vector3(piece.yE, piece.yE, piece.yE);
            wait = Wait.NextFrame;
            return false;
        }

        protected override void Clear() => _piece = null;
    }

    /// <summary>The steps of <see cref="wait"/>: park, a short random pause, place.</summary>
    private sealed class Recycle : PooledRoutine<Recycle>
    {
        private SizeBeat? _piece;
        private bool _parked;

        public static Recycle Rent(SizeBeat piece)
        {
            var recycle = Rent();
            recycle._piece = piece;
            recycle._parked = false;
            return recycle;
        }

        protected override bool Step(out Wait wait)
        {
            var piece = _piece!;
            if (!_parked)
            {
                piece.Park();
                _parked = true;
                wait = Wait.For(piece.Services.Random.Range(0f, 0.1f));
                return true;
            }
            piece.Place();
            wait = Wait.NextFrame;
            return false;
        }

        protected override void Clear() => _piece = null;
    }
}
