using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// On a level that teaches, a short hint the first time each thing comes on screen: a wall on the runner's
/// edge, a wall on the top edge, a smasher, the airplane, a split wall. One hint at a time, a few seconds
/// each; a hint that comes while another shows waits for it to end.
/// </summary>
public sealed class LevelHints : Behaviour
{
    public const string Flip = "A wall on your edge: click or tap to flip to the other edge";
    public const string BothEdges = "Walls come on both edges: flip away from each one";
    public const string SmasherHint = "A smasher strikes to the far edge: ride on its own edge";
    public const string Fly = "You are flying! Hold to climb, let go to sink";
    public const string Door = "A split wall: fly or run through its opening";

    private static readonly string[] s_hints = [Flip, BothEdges, SmasherHint, Fly, Door];

    public GameObject? panel;
    public Text? label;

    /// <summary>Seconds each hint stays up.</summary>
    public float showFor = 4f;

    /// <summary>World x from which an obstacle counts as on screen.</summary>
    public float seenFromX = 10f;

    private readonly bool[] _due = new bool[s_hints.Length];
    private readonly bool[] _done = new bool[s_hints.Length];
    private float _left;

    // The hints only show a panel that lets every click through: a run plays the same without them.
    protected override bool OnlyDraws => true;

    /// <summary>The hint on screen now, or null.</summary>
    public string? Showing => panel.IsAlive() && panel.ActiveSelf && label.IsAlive() ? label.Value : null;

    protected override void Awake() => panel?.SetActive(false);

    protected override void Update()
    {
        Notice();
        if (_left > 0f)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f)
            {
                panel?.SetActive(false);
            }
            return;
        }
        for (var i = 0; i < s_hints.Length; i++)
        {
            if (_due[i] && !_done[i])
            {
                Show(i);
                return;
            }
        }
    }

    private void Show(int hint)
    {
        _done[hint] = true;
        _left = showFor;
        if (label.IsAlive())
        {
            label.Value = s_hints[hint];
        }
        panel?.SetActive(true);
    }

    // What is on screen this frame that has not had its hint yet.
    private void Notice()
    {
        var player = PlayerController.instance;
        var gm = GameManager.instance;
        if (!player.IsAlive() || !gm.IsAlive() || player.dead)
        {
            return;
        }
        _due[3] |= gm.drop;
        var runner = player.Transform.Position;
        var onTop = runner.Y > 0f;
        var colliders = World.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || c.IsDestroyed || c.GameObject.Tag != "Enemy")
            {
                continue;
            }
            var centre = c.WorldCenter;
            if (centre.X > seenFromX || centre.X < runner.X)
            {
                continue;
            }
            var root = c.Transform.Parent?.GameObject ?? c.GameObject;
            if (root.GetComponent<Smasher>() is not null)
            {
                _due[2] = true;
            }
            else if (root.GetComponent<WallController>() is { } wall)
            {
                NoticeWall(wall, centre.Y, onTop, gm.drop);
            }
        }
    }

    private void NoticeWall(WallController wall, float y, bool onTop, bool drop)
    {
        if (wall.weirdWall)
        {
            _due[4] = true;
            return;
        }
        if (drop || (y > 0f) != onTop)
        {
            return;
        }
        _due[0] = true;
        _due[1] |= onTop && _done[0];
    }
}
