/*
 * Ties the advertising entries to real game content: each entry's sprite and, by kind, its title
 * are looked up among the registered art and the embedded levels, so a renamed level or sprite
 * fails here.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class AdPromotionsTests
{
    [Fact]
    public void Every_promotion_names_a_real_level_or_sprite_and_all_three_kinds_turn()
    {
        var assets = new AssetLibrary();
        ArtLibrary.RegisterAll(assets);
        var levels = LevelLoader.LoadEmbedded();
        foreach (var p in AdPromotions.All)
        {
            Assert.NotNull(assets.LoadSprite(p.Sprite));
            Assert.False(string.IsNullOrWhiteSpace(p.Line), p.Title);
            switch (p.Kind)
            {
                case AdPromotions.Kind.Level:
                    Assert.NotNull(levels.Find(p.Title));
                    break;
                case AdPromotions.Kind.Skin:
                    Assert.NotNull(assets.LoadSprite(p.Title));
                    break;
            }
        }
        // Starts at 1 because each entry is compared with the one before it; two neighbours of the
        // same kind fail, while the last and first entries are not compared.
        for (var i = 1; i < AdPromotions.All.Count; i++)
        {
            Assert.NotEqual(AdPromotions.All[i - 1].Kind, AdPromotions.All[i].Kind);
        }
    }
}
