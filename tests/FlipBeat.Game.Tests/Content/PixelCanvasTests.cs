/*
 * Draws simple shapes on a small canvas and reads the finished bytes back, checking edge softness,
 * glow reach, straight colour output and shape unions. Each canvas test sets a view or clears,
 * paints, then calls ToRgba once; the union test asks the shape for distances and needs no canvas.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class PixelCanvasTests
{
    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last: pixel (52, 32) at width 64 is byte
    /// (32 * 64 + 52) * 4 + 3 = 8403.
    /// </summary>
    private static byte Alpha(byte[] px, int w, int x, int y) => px[(y * w + x) * 4 + 3];

    [Fact]
    public void A_filled_circle_is_solid_inside_clear_outside_and_soft_on_its_edge()
    {
        var c = new PixelCanvas(64, 64);
        c.SetView(32, 32, 1);
        c.Fill(Shape.Circle(0, 0, 20.5f), Color.White);
        var px = c.ToRgba();
        Assert.Equal(255, Alpha(px, 64, 32, 32));
        Assert.Equal(0, Alpha(px, 64, 60, 32));
        // The edge runs through the centre of pixel 52: half covered, not a hard step.
        var edge = Alpha(px, 64, 52, 32);
        Assert.InRange(edge, 40, 215);
    }

    [Fact]
    public void A_glow_fades_out_to_nothing_within_its_reach()
    {
        var c = new PixelCanvas(128, 16);
        c.SetView(0, 8, 1);
        c.Glow(Shape.Box(0, 0, 10, 8), 40, Color.White);
        var px = c.ToRgba();
        var near = Alpha(px, 128, 14, 8);
        var far = Alpha(px, 128, 40, 8);
        Assert.True(near > far && far > 0, $"near {near}, far {far}");
        // A reach of 40 counted from x = 10 ends at 50, so pixel 52 must be empty.
        Assert.Equal(0, Alpha(px, 128, 52, 8));
    }

    [Fact]
    public void Colours_come_out_straight_not_premultiplied()
    {
        var c = new PixelCanvas(8, 8);
        c.Clear(new Color(1f, 0.5f, 0f, 0.5f));
        var px = c.ToRgba();
        // Half of 255 rounds to 128; premultiplied output would have halved the red as well.
        Assert.Equal(new byte[] { 255, 128, 0, 128 }, px[..4]);
    }

    [Fact]
    public void A_union_of_many_parts_keeps_every_part()
    {
        Shape? all = null;
        for (var i = 0; i < 10; i++)
        {
            var part = Shape.Circle(i * 10 + 5, 5, 3);
            all = all is null ? part : all.Union(part);
        }
        for (var i = 0; i < 10; i++)
        {
            Assert.True(all!.Distance(i * 10 + 5, 5) < 0, $"part {i} lost");
        }
        // Halfway between centres 5 and 15, each circle of radius 3 is still 2 away, so the parts
        // have not merged.
        Assert.True(all!.Distance(10, 5) > 0);
    }
}
