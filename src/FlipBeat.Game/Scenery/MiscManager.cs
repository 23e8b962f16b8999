using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Spawns the decor pieces on the corridor's two lines and pulses them on the bass.</summary>
public sealed partial class MiscManager : Behaviour
{
    public Transform? up;
    public Transform? down;
    private static readonly ClassWide<Lines> s_lines = new();

    public static Vector3 upV { get => CurrentLines().up; set => CurrentLines().up = value; }

    public static Vector3 downV { get => CurrentLines().down; set => CurrentLines().down = value; }
    public float timeBetween;
    public List<SizeBeat> beats = new(16);
    public GameObject? bea;
    private bool canSpawn = true;
    public int amount = 2;

    // The world's line heights, found at the first step (the stepping world is the current one then).
    private Lines? lines;

    // A world nobody sees keeps its pieces as numbers, made at the first spawn.
    private UnseenDecor? unseen;

    protected override void Awake() => CopyPoints(CurrentLines());

    // The points may move, so the pieces read fresh copies.
    protected override void FixedUpdate()
    {
        CopyPoints(lines ??= CurrentLines());
        unseen?.FixedUpdate(Time.FrameCount);
    }

    protected override void Update()
    {
        if (canSpawn && amount >= 0)
        {
            StartSequence(spawn());
        }
        // The pieces' own frames come after this one's, as the copies were made after the spawner.
        unseen?.Update(this, Time.FrameCount, Time.DeltaTime);
    }

    public void Beat()
    {
        for (var i = 0; i < beats.Count; i++)
        {
            var piece = beats[i];
            if (piece.IsAlive())
            {
                piece.Beat();
            }
        }
    }

    private void CopyPoints(Lines heights)
    {
        if (up.IsAlive())
        {
            heights.up = up.Position;
        }
        if (down.IsAlive())
        {
            heights.down = down.Position;
        }
    }

    // One piece now, the next allowed after a random gap; pooled, as the pieces come during the run.
    private IEnumerator<Wait> spawn()
    {
        amount--;
        canSpawn = false;
        var point = Services.Random.Range(0, 2) == 1 ? up : down;
        if (bea.IsAlive() && point.IsAlive())
        {
            MakePiece(bea, point);
        }
        return Delayed<MiscManager>.Call(Services.Random.Range(timeBetween, timeBetween + 3f), this, static m => m.canSpawn = true);
    }

    private void MakePiece(GameObject template, Transform point)
    {
        if (unseen is not null || World.Drawing.Undrawn)
        {
            // This piece and one for each count of the amount left.
            unseen ??= new UnseenDecor(template, Math.Max(0, amount) + 2);
            unseen.Add(point.Position.X, Time.FrameCount);
            return;
        }
        // A piece that went may come back as this one: the list holds each live piece once.
        beats.RemoveAll(static p => !p.IsAlive());
        var piece = Instantiate(template, point.Position, point.Rotation).GetComponent<SizeBeat>();
        if (piece is not null)
        {
            beats.Add(piece);
        }
    }

    /// <summary>The current world's pair of line heights; one object per world, so a piece may keep it.</summary>
    internal static Lines CurrentLines()
    {
        if (s_lines.Value is { } lines)
        {
            return lines;
        }
        lines = new Lines();
        s_lines.Value = lines;
        return lines;
    }

    // The two points' positions, one pair per world.
    internal sealed class Lines
    {
        public Vector3 up;
        public Vector3 down;
    }
}
