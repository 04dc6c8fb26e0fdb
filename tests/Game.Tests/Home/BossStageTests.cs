using Hearth;
using Vorn;

namespace Game.Tests.Home;

/// <summary>Every tenth stage and the last are announced as bosses, with the hit points of their rows.</summary>
public sealed class BossStageTests
{
    private static BossBanner Banner(HomeWorld w) => w.Runtime.SceneRoot.GetBehaviourInChildren<BossBanner>()!;

    private static string? Title(HomeWorld w) => Banner(w).Banner?.FindDeep("title")?.GetBehaviour<Text>()?.Value;

    [Theory]
    [InlineData(9, "BOSS", "Stage 10")]
    [InlineData(80, "FINAL BOSS", "Stage 81: the last stand")]
    [InlineData(10, null, null)]
    public void Killing_the_enemy_before_a_boss_brings_the_banner_and_nothing_else_changes(int from, string? title, string? line)
    {
        using var w = new HomeWorld(HomeWorld.Fixture(stage: from, hp: "1", offlineReward: "0"));
        // A banner of the stage the screen opened on has gone by then.
        w.StepSeconds(Banner(w).seconds + 0.2f);
        Assert.Null(Banner(w).Banner);
        w.TapEnemy();
        w.Host.Step();
        Assert.Equal(from + 1, w.Player.stage.GetTid());
        Assert.Equal(title, Title(w));
        Assert.Equal(line, Banner(w).Banner?.FindDeep("line")?.GetBehaviour<Text>()?.Value);
        // Looks only: the boss has its row's hit points.
        Assert.Equal(vornxlsx2s.TableMngr.Instance!.tblStage!.GetTemplate(from + 1)!.EnemyHPValue, w.Player.stage.hpMax);
        w.StepSeconds(Banner(w).seconds + 0.2f);
        Assert.Null(Banner(w).Banner);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void The_home_screen_opening_on_a_boss_stage_shows_the_banner_once()
    {
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 30, hp: "5000", offlineReward: "0"));
        // The first enemy has faded in by now; the banner came with it and is still up.
        Assert.Equal("BOSS", Title(w));
        w.StepSeconds(Banner(w).seconds + 0.2f);
        Assert.Null(Banner(w).Banner);
        w.StepSeconds(Banner(w).seconds + 0.2f);
        Assert.Null(Banner(w).Banner);
    }
}
