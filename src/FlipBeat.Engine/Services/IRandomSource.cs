namespace FlipBeat.Engine;

/// <summary>Random draws: whole numbers from a half-open range, reals from a closed range.</summary>
public interface IRandomSource
{
    /// <summary>A whole number in [min, max); returns min when the range is empty.</summary>
    int Range(int min, int max);

    /// <summary>A real number in [min, max].</summary>
    float Range(float min, float max);
}
