namespace FlipBeat.Host.Online;

/// <summary>One house advertisement: a headline, a line of text and, optionally, a sprite to show beside it.</summary>
public sealed record AdPromotion(string Title, string Line, string? SpriteName = null);
