using Hearth;
using Vorn;

namespace Game.Tests.Home;

/// <summary>
/// A plain player: taps the enemy every frame, buys the cheapest purchase he can afford every few seconds, and
/// presses start whenever the menu offers it. Purchases go through the item's own buttons.
/// </summary>
public sealed class SimplePlayer
{
    public float Frame { get; init; } = 0.25f;
    public float BuyEvery { get; init; } = 2f;
    public int Purchases { get; private set; }
    public int MenuStarts { get; private set; }
    public int VictoryCards { get; private set; }

    /// <summary>Plays until <paramref name="done"/> holds or the game time runs out; true if it held.</summary>
    public bool Play(HomeWorld w, float seconds, Func<bool> done)
    {
        var clock = w.Runtime.Clock;
        double end = clock.RealtimeSinceStartup + seconds;
        double nextBuy = 0;
        while (clock.RealtimeSinceStartup < end)
        {
            if (done()) return true;
            var home = HomeMngr.Instance?.UI;
            if (home?.listHero != null && !home.isChangeStart)
            {
                w.Host.Tap(home.imgEnemy.Node);
                if (clock.RealtimeSinceStartup >= nextBuy)
                {
                    Buy(w, home);
                    nextBuy = clock.RealtimeSinceStartup + BuyEvery;
                }
            }
            else if (w.Runtime.Overlay.FindDeep(VictoryCard.NodeName) is { IsAlive: true } card)
            {
                // The run's victory card sits over the way to the menu until a click.
                VictoryCards++;
                w.Host.Tap(card);
            }
            else if (MenuMngr.Instance?.UI.btnStart is { IsActiveAndEnabled: true } start && start.Node.ActiveInHierarchy)
            {
                MenuStarts++;
                w.Host.Tap(start.Node);
            }
            w.Host.Step(1, Frame);
        }
        return done();
    }

    private void Buy(HomeWorld w, HomeMainUI home)
    {
        for (int round = 0; round < 30; round++)
        {
            var coins = w.Player.GetCoins();
            UIHeroItem? best = null;
            foreach (var node in home.listHero!)
            {
                var item = node.GetBehaviour<UIHeroItem>()!;
                var hero = item.cache;
                bool can = coins >= hero.upgradePrice && (hero.info.level > 0 || w.Player.heroList.IsUnlocked(hero.info.tid - 1));
                if (can && (best == null || hero.upgradePrice < best.cache.upgradePrice)) best = item;
            }
            if (best == null) return;
            var button = best.cache.info.level == 0 ? best.btnUnlock : best.btnLevelUp;
            // The buttons learn of new coins in the item's next frame.
            if (!button.Interactable) return;
            button.Click();
            Purchases++;
        }
    }
}
