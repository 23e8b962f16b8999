using FlipBeat.Engine;

namespace FlipBeat.Game.Menu;

/// <summary>
/// The strip over the menu's pages that shows a song's import going on, and that it waits to be kept. An import
/// the menu did not start from its browser (a file dropped on the window, or given at start) opens the import
/// screen once; after BACK, the strip goes on showing it.
/// </summary>
public sealed class ImportStrip : Behaviour
{
    public GameObject? Strip { get; set; }
    public Text? Text { get; set; }
    public UIRect? Fill { get; set; }
    public float Width { get; set; }
    public GameObject? ImportPage { get; set; }

    private readonly ProgressLine _line = new();

    protected override void Update()
    {
        var holder = Services.Get<SongDesk>();
        var desk = holder.Desk;
        if (desk is not null && desk.Started != holder.Shown)
        {
            holder.Shown = desk.Started;
            ImportPage?.SetActive(true);
        }
        var show = desk is { Phase: ImportPhase.Working or ImportPhase.Review } && ImportPage?.ActiveSelf != true;
        if (Strip is null || Text is null || Fill is null)
        {
            return;
        }
        if (Strip.ActiveSelf != show)
        {
            Strip.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        var progress = desk!.Progress;
        Fill.Size = new System.Numerics.Vector2(Width * progress, Fill.Size.Y);
        if (_line.Changed(desk))
        {
            Text.Value = desk.Phase == ImportPhase.Review ? $"{MenuText.Clip(desk.FileName, 30)} is ready: click to look and keep" : _line.Text;
        }
    }
}
