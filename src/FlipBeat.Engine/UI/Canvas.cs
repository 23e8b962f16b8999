namespace FlipBeat.Engine;

/// <summary>The root of a user interface, laid out over the 1920 × 1080 reference canvas and drawn over the world.</summary>
public sealed class Canvas : Component
{
    public const float Width = 1920f;
    public const float Height = 1080f;

    /// <summary>Canvases draw in this order, lowest first.</summary>
    public int SortingOrder { get; set; }

    internal override void Attached()
    {
        if (!GameObject.IsTemplate)
        {
            World.UI.Add(this);
        }
    }
}
