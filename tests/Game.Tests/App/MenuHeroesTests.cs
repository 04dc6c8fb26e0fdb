/*
 * Checks the menu's hero line-up against the pixels of the backdrop picture, so that moving heroes
 * or changing the art cannot leave them in the water or behind the start button. It opens the menu
 * with twelve heroes, maps each one's position to a picture column and row, and searches that
 * column for the water's edge.
 */
using Game.Tests.Home;
using Vorn;
using Vorn.Content;

namespace Game.Tests.App;

public class MenuHeroesTests
{
    [Fact]
    public void The_heroes_met_stand_on_the_sand_below_the_water_and_above_the_start_button()
    {
        var levels = Enumerable.Range(1, 12).ToDictionary(t => t, _ => 5);
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 20, hp: "100", levels: levels), startScene: VornScenes.MENU);
        var ui = MenuMngr.Instance!.UI;
        var backdrop = w.Runtime.Resources.GetSprite(MenuScene.Backdrop)!.Image;
        float buttonTop = ui.btnStart.Node.Rect.WorldBounds.Max.Y;
        var shown = ui.goHeros!.Children.Where(h => h.ActiveInHierarchy).ToArray();
        // Checked first, because the loop below would pass with no heroes shown.
        Assert.Equal(12, shown.Length);
        foreach (var h in shown)
        {
            var (min, max) = h.Rect.WorldBounds;
            int px = (int)((min.X + max.X) / 2 / 1080 * backdrop.Width);
            // World Y grows upwards on a 1920-high screen, while picture rows grow downwards,
            // hence the flip: feet at Y 480 fall at 1440 / 1920, three quarters of the way down.
            int feet = (int)((1920 - min.Y) / 1920 * backdrop.Height);
            // The water's lower edge in the backdrop's column under the hero, found from the bottom up.
            int shore = backdrop.Height - 1;
            while (shore > 0)
            {
                var (r, _, b, _) = backdrop.GetPixel(px, shore);
                // A pixel counts as water when blue exceeds red by more than 30: red 100 with blue
                // 131 does, with blue 130 it does not.
                if (b > r + 30) break;
                shore--;
            }
            Assert.True(feet > shore, $"hero {h.Name} stands at row {feet}, at or above the water's edge (row {shore})");
            Assert.True(min.Y > buttonTop, $"hero {h.Name} stands behind the start button");
        }
    }
}
