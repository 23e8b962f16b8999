namespace FlipBeat.Game.Content;

public enum BlendMode
{
    /// <summary>Paint laid over what is there.</summary>
    Over,

    /// <summary>Light added to what is there.</summary>
    Add,

    /// <summary>Cuts the shape out by its coverage.</summary>
    Erase,
}
