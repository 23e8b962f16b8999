using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// The decor pieces of a world nobody sees, kept as numbers instead of objects. Only the pieces' random draws
/// reach the rules (the walls and star scores share the run's source), so each piece keeps what decides them:
/// its place along the line and its speed, moved, parked and placed again with the same arithmetic, in the same
/// frame and order as a piece's mover and <see cref="SizeBeat"/> would; no swell, no pulse, no line height.
/// </summary>
internal sealed class UnseenDecor
{
    private readonly List<Piece> _pieces;
    // Made with the first piece, so the pieces that come mid-run make nothing.
    private readonly Stack<Piece> _ready;
    private readonly float _startSpeed;
    private readonly float _end;
    private readonly bool _moves;
    private readonly bool _recycles;
    private readonly bool _parkStops;
    private GameManager? _director;

    /// <param name="pieces">How many pieces the spawner will make in all.</param>
    public UnseenDecor(GameObject template, int pieces)
    {
        _pieces = new List<Piece>(pieces);
        _ready = new Stack<Piece>(pieces);
        for (var i = 0; i < pieces; i++)
        {
            _ready.Push(new Piece());
        }
        var move = template.GetComponent<Move>();
        _moves = move is not null;
        _startSpeed = move?.speed ?? 0f;
        _end = move?.end ?? 0f;
        var piece = template.GetComponent<SizeBeat>();
        _recycles = piece is not null;
        _parkStops = piece?.move is not null;
    }

    public int Count => _pieces.Count;

    /// <summary>A piece made where a copy of the template would stand; like a copy, it starts in the next frame.</summary>
    public void Add(float x, long frame)
    {
        var p = _ready.Count > 0 ? _ready.Pop() : new Piece();
        (p.x, p.speed, p.from) = (x, _startSpeed, frame + 1);
        _pieces.Add(p);
    }

    /// <summary>A mover's physics step: each started piece takes the director's speed.</summary>
    public void FixedUpdate(long frame)
    {
        if (!_moves)
        {
            return;
        }
        var d = _director;
        if (!d.IsAlive())
        {
            d = _director = GameManager.instance;
        }
        if (!d.IsAlive())
        {
            return;
        }
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (!p.gone && frame >= p.from && d.speed != p.speed)
            {
                p.speed = d.speed;
            }
        }
    }

    /// <summary>The frame of every started piece, in the order they were made: the move, then the recycle.</summary>
    public void Update(MiscManager owner, long frame, float dt)
    {
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (p.gone || frame < p.from)
            {
                continue;
            }
            if (_moves && p.moving)
            {
                p.x -= p.speed * dt;
                if (p.x <= _end)
                {
                    // The mover removes a piece that got past its end before the piece could come round.
                    p.gone = true;
                    continue;
                }
            }
            if (_recycles && p.x <= SizeBeat.RecycleX)
            {
                owner.StartSequence(Recycle.Rent(owner, p, _parkStops));
            }
        }
    }

    private sealed class Piece
    {
        public float x;
        public float speed;
        public long from;
        public bool moving = true;
        public bool gone;
    }

    /// <summary>A piece's recycle as <see cref="SizeBeat"/> makes it: park, a short random pause, place on a drawn line.</summary>
    private sealed class Recycle : PooledRoutine<Recycle>
    {
        private MiscManager? _owner;
        private Piece? _piece;
        private bool _parked;
        private bool _stops;

        public static Recycle Rent(MiscManager owner, Piece piece, bool stops)
        {
            var recycle = Rent();
            recycle._owner = owner;
            recycle._piece = piece;
            recycle._stops = stops;
            recycle._parked = false;
            return recycle;
        }

        protected override bool Step(out Wait wait)
        {
            var piece = _piece!;
            var random = _owner!.World.Services.Random;
            if (!_parked)
            {
                piece.moving &= !_stops;
                piece.x = SizeBeat.ParkX;
                _parked = true;
                wait = Wait.For(random.Range(0f, 0.1f));
                return true;
            }
            piece.x = random.Range(0, 2) == 1 ? MiscManager.upV.X : MiscManager.downV.X;
            piece.moving |= _stops;
            wait = Wait.NextFrame;
            return false;
        }

        protected override void Clear()
        {
            _owner = null;
            _piece = null;
        }
    }
}
