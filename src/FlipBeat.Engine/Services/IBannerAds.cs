namespace FlipBeat.Engine;

public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>A banner created by the banner service; it stays valid after its scene is left.</summary>
public sealed class BannerHandle
{
    public BannerHandle(int id, string unitId, int width, int height, BannerPosition position)
    {
        Id = id;
        UnitId = unitId;
        Width = width;
        Height = height;
        Position = position;
    }

    public int Id { get; }

    public string UnitId { get; }

    public int Width { get; }

    public int Height { get; }

    public BannerPosition Position { get; }

    public bool Loaded { get; set; }

    public bool Shown { get; set; }
}

public interface IBannerAds
{
    BannerHandle Create(string unitId, int width, int height, BannerPosition position);

    /// <summary>Loads with an empty request: no keywords, test devices or extras.</summary>
    void Load(BannerHandle banner);

    void Show(BannerHandle banner);

    void Hide(BannerHandle banner);
}
