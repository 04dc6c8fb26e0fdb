using System.Numerics;
using Game.Tests.Home;
using Hearth;
using Vorn;
using Vorn.Content;
using Vorn2D;

namespace Game.Tests.Fx;

/// <summary>The crowd of damage numbers over the enemy, on the game's manual clock.</summary>
public class DamageNumberCrowdTests
{
    private const string Auto = "vfx_2d_number_attack_auto", Click = "vfx_2d_number_attack_click";

    /// <summary>A crowd on a bare host making numbers from the game's own templates.</summary>
    private sealed class Crowd : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly DamageNumberCrowd Rule;
        public int Made;

        public Crowd(int maxAlive = 3, float mergeSeconds = 0.2f, float leaveSeconds = 0.15f)
        {
            Host = Game.Tests.UI.UiTestHost.New(0.05f);
            var mount = new Node("attack_vfx");
            mount.SetParent(Host.Runtime.SceneRoot);
            Rule = mount.AddBehaviour(new DamageNumberCrowd { maxAlive = maxAlive, mergeSeconds = mergeSeconds, leaveSeconds = leaveSeconds });
        }

        public void Hit(string kind, BigInteger v) => Rule.Show(kind, v, key =>
        {
            Made++;
            return key == Auto ? FxTemplates.NumberAuto() : FxTemplates.NumberClick();
        });

        public string[] Texts(bool staying = false) =>
            Rule.Numbers.Where(n => !staying || !n.isLeaving).Select(n => n.txt!.Value).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Hits_landing_close_together_share_one_number_sized_by_the_sum()
    {
        using var c = new Crowd();
        c.Hit(Auto, 9_000);
        c.Host.StepSeconds(0.1f);
        c.Hit(Auto, 1_000);          // joins: 10000 reads 10K, one unit up, so one size step bigger
        var n = Assert.Single(c.Rule.Numbers);
        Assert.Equal("10K", n.txt!.Value);
        Assert.Equal(56 + 6, n.txt.FontSize);
        Assert.Equal(new BigInteger(10_000), n.amount);

        c.Hit(Click, 5);             // a tap never joins a hero's number
        c.Host.StepSeconds(0.15f);
        c.Hit(Auto, 7);              // 0.25 s after the first: a number of its own
        Assert.Equal(new[] { "10K", "5", "7" }, c.Texts());
        Assert.Equal(3, c.Made);
    }

    [Fact]
    public void Past_the_cap_the_oldest_fade_out_first_and_are_gone_soon()
    {
        using var c = new Crowd(maxAlive: 3);
        for (int i = 1; i <= 5; i++)
        {
            c.Hit(Auto, i);
            c.Host.StepSeconds(0.25f);
        }
        // Numbers last about a second: without the cap four or five would still be up.
        Assert.Equal(new[] { "3", "4", "5" }, c.Texts(staying: true));
        var leaving = c.Rule.Numbers.Where(n => n.isLeaving).ToArray();
        Assert.All(leaving, n => Assert.True(int.Parse(n.txt!.Value) < 3));
        c.Host.StepSeconds(0.2f);
        Assert.DoesNotContain(c.Rule.Numbers, n => n.txt!.Value is "1" or "2");
        // What stays keeps its own rules: fully popped, fading over its own lifetime.
        Assert.All(c.Rule.Numbers, n => Assert.Equal(1f, n.Node.Rect.LocalScale.X, 3));
    }

    [Fact]
    public void A_number_pushed_out_mid_pop_stops_popping_and_leaves()
    {
        using var c = new Crowd(maxAlive: 1, mergeSeconds: 0);
        c.Hit(Auto, 1);
        c.Host.Step(1);
        c.Hit(Auto, 2);
        var first = c.Rule.Numbers[0];
        Assert.True(first.isLeaving);
        Assert.Equal(1f, first.Node.Rect.LocalScale.X, 3);
        c.Host.StepSeconds(0.3f);
        Assert.False(first.IsAlive && first.txt!.Value == "1");
        Assert.Equal(new[] { "2" }, c.Texts());
    }

    /// <summary>Pairs of numbers whose text lines (their font size at their scale) cross, as drawn this frame.</summary>
    private static List<string> Overlaps(IReadOnlyList<AnimNumberAttackScript> numbers)
    {
        var bands = numbers.Where(n => n.IsAlive && n.txt is { Alpha: > 0.02f }).Select(n =>
        {
            var (min, max) = n.Node.Rect.WorldBounds;
            float mid = (min.Y + max.Y) / 2, half = n.txt!.FontSize * n.Node.Rect.LocalScale.Y / 2;
            return (Text: n.txt.Value, Lo: mid - half, Hi: mid + half);
        }).ToList();
        var over = new List<string>();
        for (int i = 0; i < bands.Count; i++)
            for (int j = i + 1; j < bands.Count; j++)
                if (bands[i].Lo < bands[j].Hi && bands[j].Lo < bands[i].Hi) over.Add(bands[i].Text + " / " + bands[j].Text);
        return over;
    }

    [Fact]
    public void A_tap_and_a_heros_hit_landing_together_stack_and_stay_apart_while_they_rise()
    {
        using var c = new Crowd(maxAlive: 4);
        for (int round = 0; round < 6; round++)
        {
            c.Hit(Auto, BigInteger.Pow(10, 20 + round));
            c.Hit(Click, BigInteger.Pow(10, 30 + round));
            for (int f = 0; f < 8; f++)
            {
                c.Host.Step(1, 1f / 60);
                Assert.Empty(Overlaps(c.Rule.Numbers));
            }
        }
        Assert.True(c.Rule.Numbers.Count >= 2);
    }

    [Fact]
    public void Late_in_a_run_the_home_screen_keeps_a_few_numbers_up_and_apart()
    {
        // All 65 heroes strike, many times a second, and the player taps.
        var levels = Enumerable.Range(1, 65).ToDictionary(t => t, _ => 300);
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 65, hp: "1" + new string('0', 90), levels: levels));
        var crowd = w.UI.attackVFXMount.GetBehaviour<DamageNumberCrowd>()!;
        int most = 0;
        for (int f = 0; f < 300; f++)
        {
            if (f % 7 == 0) w.UI.SetClickAttack();
            w.Host.Step(1, 1f / 60);
            most = Math.Max(most, crowd.Numbers.Count(n => !n.isLeaving));
            var over = Overlaps(crowd.Numbers);
            Assert.True(over.Count == 0, "frame " + f + ": " + string.Join(", ", over));
        }
        Assert.InRange(most, 2, crowd.maxAlive);
        Assert.Empty(w.UnexpectedErrors());
    }
}
