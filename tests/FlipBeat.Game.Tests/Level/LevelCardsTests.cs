/*
 * Measures, for one card at a time, how far its parts stay from its edges on the screen. The test
 * opens a level, shows the cards, takes one step so they are laid out, then walks the parts below
 * the chosen card. Rectangles are compared in screen units, with the margin scaled to match.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

/// <summary>The pause, results and victory cards as they are laid out on the screen.</summary>
public class LevelCardsTests
{
    // Canvas units at the reference size: the cards' glowing border takes about half of it.
    private const float Margin = 40f;

    [Theory]
    [InlineData("PauseCard")]
    [InlineData("DeathCard")]
    [InlineData("VictoryCard")]
    public void Everything_on_a_card_keeps_a_margin_from_its_edges(string cardName)
    {
        using var f = new LevelFixture();
        f.Gm.pauseGO!.SetActive(true);
        f.Gm.deathGO!.SetActive(true);
        f.Gm.victoryGO!.SetActive(true);
        f.Gm.newRecordGO!.SetActive(true);
        f.H.Step();
        var card = f.World.Find(cardName)!.GetComponent<UIRect>()!;
        // Screen units per canvas unit: a card of 500 units drawn 250 wide gives 0.5, so the
        // margin of 40 becomes 20.
        var scale = card.ScreenRect.Width / card.Size.X;
        var inner = card.ScreenRect;
        var m = Margin * scale;
        var checkedParts = 0;
        foreach (var part in Descendants(card.Transform))
        {
            if (part.GetComponent<UIRect>() is not { } rect || !part.ActiveSelf)
            {
                continue;
            }
            var r = rect.ScreenRect;
            checkedParts++;
            Assert.True(r.X >= inner.X + m - 0.01f && r.Right <= inner.Right - m + 0.01f
                && r.Y >= inner.Y + m - 0.01f && r.Bottom <= inner.Bottom - m + 0.01f,
                $"{part.Name} at {r} is closer than {Margin} to the edge of {cardName} at {inner}");
        }
        // Keeps the test from passing on a card where next to nothing was measured.
        Assert.True(checkedParts > 5);
    }

    /// <summary>
    /// Goes depth first and leaves out the start itself, since the card could not keep a margin
    /// from its own edges.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(Transform t)
    {
        foreach (var child in t.Children)
        {
            yield return child.GameObject;
            foreach (var below in Descendants(child))
            {
                yield return below;
            }
        }
    }
}
