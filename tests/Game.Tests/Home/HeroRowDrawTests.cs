using System.Numerics;
using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.Home;

public class HeroRowDrawTests
{
    // A row scrolled out of the list is not walked for drawing when its promise says nothing of it can show: the
    // promise must hold for everything a row puts up, its level-up burst included, or a row at the list's edge
    // would lose part of its picture.
    [Fact]
    public void Everything_in_a_hero_row_stays_within_its_promised_margin_while_its_level_up_burst_plays()
    {
        using var w = new HomeWorld();
        var item = w.Item(1);
        var row = item.Node;
        Assert.Equal(HomeTemplates.HeroItemDrawMargin, row.DrawsWithin);

        item.PlayLevelUpVFX();
        bool sawBurst = false;
        for (int frame = 0; frame < 40; frame++)
        {
            w.Host.Step();
            var (rowMin, rowMax) = row.Rect.WorldBounds;
            var margin = new Vector2(HomeTemplates.HeroItemDrawMargin);
            var lo = rowMin - margin;
            var hi = rowMax + margin;
            foreach (var img in row.GetBehavioursInChildren<Image>())
            {
                if (!img.Node.ActiveInHierarchy) continue;
                var (min, max) = img.Node.Rect.WorldBounds;
                Assert.True(min.X >= lo.X && min.Y >= lo.Y && max.X <= hi.X && max.Y <= hi.Y, $"frame {frame}: {img.Node.Name} reaches {min}..{max}, the row's margin {lo}..{hi}");
                sawBurst |= img.Node.Name.StartsWith("vfx_2d_level_up", StringComparison.Ordinal);
            }
            foreach (var t in row.GetBehavioursInChildren<Text>())
            {
                // A text that shrinks to its box and never wraps stays inside its rectangle.
                Assert.True(t.ShrinkToFit && !t.Wrap, t.Node.Name);
                var (min, max) = t.Node.Rect.WorldBounds;
                Assert.True(min.X >= lo.X && min.Y >= lo.Y && max.X <= hi.X && max.Y <= hi.Y, $"frame {frame}: {t.Node.Name}");
            }
        }
        Assert.True(sawBurst, "the level-up burst never showed");
    }
}
