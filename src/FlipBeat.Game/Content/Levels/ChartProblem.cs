namespace FlipBeat.Game.Content;

/// <summary>One thing wrong with a chart: the list and entry it is about (or -1), and what is wrong.</summary>
public sealed record ChartProblem(string List, int Index, string Message)
{
    public override string ToString() => Index >= 0 ? $"{List}[{Index}]: {Message}" : $"{List}: {Message}";
}
