/*
 * Checks the art catalogue from three sides: names, geometry and painted pixels. Name tests
 * compare the string constants of SpriteNames, read by reflection, with what ArtLibrary registers
 * in an AssetLibrary. Pixel tests read four bytes per pixel, colour first and alpha last, either
 * from GetPixels or from a buffer handed to WritePixels. Most tests share one static catalogue and
 * only read it, while the buffer tests ask for their own so that earlier painting in the shared
 * one cannot affect them.
 */
using System.Reflection;
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class ArtLibraryTests
{
    private static readonly IReadOnlyList<ArtEntry> s_catalogue = ArtLibrary.Catalogue();

    /// <summary>
    /// IsLiteral keeps only const fields, so static arrays such as the skin lists are left out.
    /// Distinct is needed because two constants may hold the same name, and the result serves as a
    /// set of names.
    /// </summary>
    private static string[] NamedConstants() =>
        typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Distinct()
            .ToArray();

    [Fact]
    public void Every_listed_name_is_loadable_and_every_sprite_is_listed()
    {
        var assets = new AssetLibrary();
        ArtLibrary.RegisterAll(assets);
        var listed = NamedConstants();
        var missing = listed.Where(n => assets.LoadSprite(n) is null).ToArray();
        Assert.Empty(missing);
        // The reverse check: a sprite that is registered but has no constant would otherwise go
        // unnoticed.
        var unlisted = assets.Sprites.Select(s => s.Name).Except(listed).ToArray();
        Assert.Empty(unlisted);
        // The arrays are not constants, so NamedConstants does not return them and their entries
        // must be loaded separately.
        foreach (var name in SpriteNames.RunnerSkins.Concat(SpriteNames.AirplaneSkins).Concat(SpriteNames.CoinSpin).Concat(SpriteNames.RegularLanding))
        {
            Assert.NotNull(assets.LoadSprite(name));
        }
    }

    [Fact]
    public void Sprite_names_are_unique_in_the_catalogue()
    {
        // Grouping, rather than building a dictionary, lets a failure show every repeated name at
        // once instead of throwing at the first.
        var dupes = s_catalogue.GroupBy(e => e.Sprite.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.Empty(dupes);
    }

    [Fact]
    public void Skin_lists_are_unique_and_hold_the_defaults()
    {
        Assert.Equal(SpriteNames.RunnerSkins.Length, SpriteNames.RunnerSkins.Distinct().Count());
        Assert.Equal(SpriteNames.AirplaneSkins.Length, SpriteNames.AirplaneSkins.Distinct().Count());
        Assert.True(SpriteNames.RunnerSkins.Length >= 6);
        Assert.True(SpriteNames.AirplaneSkins.Length >= 3);
        Assert.Contains(SpriteNames.Regular, SpriteNames.RunnerSkins);
        Assert.Contains(SpriteNames.DefaultAirplane, SpriteNames.AirplaneSkins);
        // A name in both lists would make one picture serve as a runner and as an airplane.
        Assert.Empty(SpriteNames.RunnerSkins.Intersect(SpriteNames.AirplaneSkins));
    }

    [Theory]
    [InlineData(SpriteNames.Coin)]
    [InlineData(SpriteNames.Panel)]
    [InlineData(SpriteNames.CorridorLine)]
    public void Painting_into_the_hosts_buffer_gives_the_same_pixels(string name)
    {
        // The two sprites come from separate Catalogue calls, so that GetPixels on one and
        // WritePixels on the other are compared as two paintings.
        var painted = ArtLibrary.Catalogue().Single(e => e.Sprite.Name == name).Sprite;
        var direct = ArtLibrary.Catalogue().Single(e => e.Sprite.Name == name).Sprite;
        // A buffer that held something before: every pixel is written, the clear ones too.
        var buffer = Enumerable.Repeat((byte)0x5A, direct.Width * direct.Height * 4).ToArray();
        direct.WritePixels(buffer);
        Assert.Equal(painted.GetPixels(), buffer);
        // Four bytes less is exactly one pixel short, the smallest shortfall in whole pixels, and
        // it must be refused.
        Assert.Throws<ArgumentException>(() => direct.WritePixels(new byte[buffer.Length - 4]));
    }

    [Fact]
    public void A_large_sprite_painted_into_the_hosts_buffer_leaves_nothing_of_its_size_on_the_managed_heap()
    {
        var sprite = ArtLibrary.Catalogue().Single(e => e.Sprite.Name == SpriteNames.BackgroundNear).Sprite;
        // The buffer is allocated before the first reading, so its own size does not count in the
        // difference.
        var buffer = new byte[sprite.Width * sprite.Height * 4];
        // The counter covers this thread alone, so tests running in parallel do not disturb it;
        // allocations on another thread would not show either.
        var before = GC.GetAllocatedBytesForCurrentThread();
        sprite.WritePixels(buffer);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The canvas (four floats a pixel) and a copy of the bytes would be five times the buffer.
        Assert.True(allocated < buffer.Length / 10, $"{allocated} bytes allocated painting {buffer.Length}");
    }

    [Fact]
    public void Every_sprite_paints_a_full_buffer_with_something_visible()
    {
        var blank = new List<string>();
        foreach (var e in s_catalogue)
        {
            var s = e.Sprite;
            Assert.True(s.Width > 0 && s.Height > 0 && s.PixelsPerUnit > 0f, s.Name);
            var px = s.GetPixels();
            Assert.Equal(s.Width * s.Height * 4, px.Length);
            // Counts pixels with alpha above 32. The minimum is a two-hundredth of the area plus
            // 4: a 100 by 100 sprite needs 10000 / 200 + 4 = 54, and a 10 by 10 sprite, where the
            // division gives 0, still needs 4.
            var lit = 0;
            for (var i = 3; i < px.Length; i += 4)
            {
                if (px[i] > 32)
                {
                    lit++;
                }
            }
            // A sprite that is all but empty is a drawing outside its box.
            if (lit < s.Width * s.Height / 200 + 4)
            {
                blank.Add(s.Name);
            }
        }
        Assert.Empty(blank);
    }

    [Fact]
    public void Frames_of_one_animation_share_a_size_and_differ_in_pixels()
    {
        // ToDictionary throws on a repeated name, so this test relies on the catalogue names being
        // unique.
        var byName = s_catalogue.ToDictionary(e => e.Sprite.Name, e => e.Sprite);
        foreach (var frames in new[] { SpriteNames.CoinSpin, SpriteNames.RegularLanding })
        {
            var first = byName[frames[0]];
            for (var i = 1; i < frames.Length; i++)
            {
                var f = byName[frames[i]];
                Assert.Equal((first.Width, first.Height), (f.Width, f.Height));
                // Each frame is compared with the one before it, not with all others, so a spin
                // may show the same picture again later in its cycle.
                Assert.NotEqual(byName[frames[i - 1]].GetPixels(), f.GetPixels());
            }
        }
    }

    [Fact]
    public void Nine_slice_borders_fit_inside_their_sprites()
    {
        // Sprites with a default border are not sliced and have nothing to check.
        var sliced = s_catalogue.Select(e => e.Sprite).Where(s => s.Border != default).ToArray();
        foreach (var s in sliced)
        {
            var b = s.Border;
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Z >= 0 && b.W >= 0, s.Name);
            // X and Z are the left and right borders, Y and W the top and bottom. A sum equal to
            // the full size is allowed and leaves a middle of zero width or height.
            Assert.True(b.X + b.Z <= s.Width, $"{s.Name}: left + right border {b.X + b.Z} > width {s.Width}");
            Assert.True(b.Y + b.W <= s.Height, $"{s.Name}: top + bottom border {b.Y + b.W} > height {s.Height}");
        }
    }

    [Fact]
    public void Sprites_that_take_the_level_colour_are_painted_in_greys()
    {
        // A tint multiplies: any hue of its own would shift every level colour.
        foreach (var e in s_catalogue.Where(e => e.Tinted))
        {
            var px = e.Sprite.GetPixels();
            for (var i = 0; i < px.Length; i += 4)
            {
                // Pixels with alpha of 8 or less are skipped as nearly invisible. Green and blue
                // are each compared with red and may differ by 2, which leaves room for rounding:
                // (100, 102, 98) passes and (100, 103, 100) fails.
                if (px[i + 3] > 8 && (Math.Abs(px[i] - px[i + 1]) > 2 || Math.Abs(px[i] - px[i + 2]) > 2))
                {
                    Assert.Fail($"{e.Sprite.Name} has colour ({px[i]}, {px[i + 1]}, {px[i + 2]}) at pixel {i / 4}");
                }
            }
        }
    }

    [Fact]
    public void Every_skin_is_a_picture_of_its_own()
    {
        var byName = s_catalogue.ToDictionary(e => e.Sprite.Name, e => e.Sprite);
        foreach (var list in new[] { SpriteNames.RunnerSkins, SpriteNames.AirplaneSkins })
        {
            // Arrays compare by reference, so Distinct on the pixel arrays would find no repeats;
            // a hash turned into text compares by content.
            var pictures = list.Select(n => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(byName[n].GetPixels()))).ToArray();
            Assert.Equal(list.Length, pictures.Distinct().Count());
            // A skin can replace another without changing the drawn size only if width, height and
            // pixels per unit all agree.
            var sizes = list.Select(n => (byName[n].Width, byName[n].Height, byName[n].PixelsPerUnit)).Distinct().Count();
            Assert.Equal(1, sizes);
        }
        // The first-run key shows the default airplane, drawn the same.
        Assert.Equal(byName[SpriteNames.DefaultAirplane].GetPixels(), byName[SpriteNames.Airplane1].GetPixels());
    }

    [Theory]
    [InlineData(SpriteNames.Regular, 1f)]
    [InlineData(SpriteNames.Jet, 1.75f)]
    [InlineData(SpriteNames.Wall, 1f)]
    [InlineData(SpriteNames.Coin, 0.5f)]
    public void Intended_world_widths_match_the_corridor_scale(string name, float width)
    {
        var e = s_catalogue.Single(x => x.Sprite.Name == name);
        // The 2 is a number of decimal places, so widths are compared after rounding to hundredths
        // of a world unit.
        Assert.Equal(width, e.IntendedWorldSize.X, 2);
    }
}
