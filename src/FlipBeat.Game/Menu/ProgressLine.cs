namespace FlipBeat.Game.Menu;

/// <summary>An import's line ("song.ogg: proving the charts 63 %"), made again only when its stage or whole percent changes.</summary>
public sealed class ProgressLine
{
    private int _percent = -1;
    private string _stage = "";
    private ImportPhase _phase;
    private string _file = "";

    public string Text { get; private set; } = "";

    public bool Changed(ISongDesk desk)
    {
        var percent = (int)(desk.Progress * 100f);
        var stage = desk.Stage;
        if (percent == _percent && ReferenceEquals(stage, _stage) && desk.Phase == _phase && ReferenceEquals(desk.FileName, _file))
        {
            return false;
        }
        (_percent, _stage, _phase, _file) = (percent, stage, desk.Phase, desk.FileName);
        Text = $"{MenuText.Clip(desk.FileName, 30)}: {stage} {percent} %";
        return true;
    }
}
