namespace FlipBeat.Engine;

/// <summary>Stacks the active children's rectangles from the top, each its own height, with spacing between.</summary>
public sealed class VerticalList : Component
{
    public float Spacing { get; set; } = 10f;

    public float Padding { get; set; }
}
