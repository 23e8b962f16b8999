/*
 * Checks when a sprite may drop its pixels: one with a painter makes them again on demand, while
 * one without must keep them, since nothing could restore them.
 */
namespace FlipBeat.Engine.Tests;

public class SpritePixelsTests
{
    [Fact]
    public void Pixels_let_go_after_the_texture_is_made_are_painted_again_the_same_when_asked_for()
    {
        var paints = 0;
        var sprite = new Sprite("dot", 2, 1, () =>
        {
            paints++;
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });

        var first = sprite.GetPixels();
        Assert.Same(first, sprite.GetPixels());
        sprite.ReleasePixels();
        var again = sprite.GetPixels();

        // The first request and the one after the release each paint; the repeated request in
        // between does not.
        Assert.Equal(2, paints);
        Assert.Equal(first, again);
        Assert.True(sprite.HasPixels);
    }

    [Fact]
    public void A_sprite_with_nothing_to_paint_keeps_its_pixels()
    {
        var sprite = new Sprite("blank", 2, 2);
        var pixels = sprite.GetPixels();

        sprite.ReleasePixels();

        Assert.Same(pixels, sprite.GetPixels());
    }
}
