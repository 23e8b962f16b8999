/*
 * Measures each finished effect clip for length, peak level and quiet ends, and checks that an
 * unknown name is refused with that name in the error.
 */
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class SoundEffectsTests
{
    [Theory]
    [InlineData(SoundEffects.Flip, 0.3f)]
    [InlineData(SoundEffects.Coin, 1f)]
    [InlineData(SoundEffects.Star, 1.5f)]
    [InlineData(SoundEffects.Crash, 2f)]
    [InlineData(SoundEffects.ChallengeComplete, 2f)]
    [InlineData(SoundEffects.Click, 0.1f)]
    public void Effect_is_short_under_the_ceiling_and_starts_and_ends_without_a_click(string name, float maxSeconds)
    {
        // Single also fails when the name is missing or appears twice.
        var clip = SoundEffects.CreateClips().Single(c => c.Name == name);
        var x = clip.Samples!;

        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 0.02f, maxSeconds);
        var peak = x.Max(MathF.Abs);
        // The peak has a floor too, so an effect that is too quiet fails.
        Assert.InRange(AudioStats.ToDb(peak), -4f, -1f);
        Assert.True(MathF.Abs(x[0]) < 0.05f && MathF.Abs(x[1]) < 0.05f, "starts near zero");
        // The last two samples are the final frame's right and left.
        Assert.True(MathF.Abs(x[^1]) < 1e-3f && MathF.Abs(x[^2]) < 1e-3f, "ends at zero");
    }

    [Fact]
    public void Unknown_effect_is_named_in_the_error()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundEffects.Render("Boing"));
        Assert.Contains("Boing", e.Message);
    }
}
