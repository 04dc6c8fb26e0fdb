using System.Numerics;
using System.Text;
using Hearth;
using Hearth.Raylib;
using Vorn;
using Vorn.Content;

namespace Game.Desktop.Tests;

/// <summary>
/// Every text of the home screen, laid out in the game's own font as the window lays it out, stays inside its box:
/// at the default window, at a narrow one and at very small ones, where the whole column is a few hundred pixels
/// high; on a fresh save and late in a run, where the numbers are longest and the offline box is up.
/// </summary>
public sealed class TextFitTests
{
    private sealed class Face(BitmapFace face) : IGlyphMetrics
    {
        public float BaseSize => face.LineHeight;
        public float Advance(char c) => face.Get(c)?.Advance ?? 0;
    }

    /// <summary>Ten resets in, every hero at level 300, the stage before the final boss.</summary>
    private static MemoryKeyValueStore LateRun(bool atLimit = false)
    {
        var s = new MemoryKeyValueStore();
        s.SetString(User.INFO_KEY, DataFuncs.ToJson(new UserInfo
        {
            id = 10001, name = "Player_10001", level = 1, isSkipStory = true, totalResetCount = atLimit ? SaveBounds.MaxResets : 10,
            totalHarvestCoins = "0", offlineTicks = 3600, offlineReward = atLimit ? new string('8', SaveBounds.MaxNumberDigits) : "98765432109876543210987654321",
        }));
        s.SetString(UserItemList.INFO_KEY, DataFuncs.ListToString(new List<ItemInfo>
        {
            new(UserItemList.GEM, "250"),
            new(UserItemList.COIN, atLimit ? new string('7', SaveBounds.MaxNumberDigits) : "123456789012345678901234567890"),
        }));
        var heroes = new StringBuilder();
        // At the limit, levels of nine and ten digits: the badge and the buttons must hold them.
        for (int tid = 1; tid <= 65; tid++)
            heroes.Append(DataFuncs.ToJson(new HeroInfo(tid, !atLimit ? 300 : tid == 1 ? 349689719 : tid == 2 ? int.MaxValue - 1 : 300))).Append('|');
        s.SetString(UserHeroList.INFO_KEY, heroes.ToString());
        s.SetString(UserStage.INFO_KEY, DataFuncs.ToJson(new StageInfo { tid = 80, hp = "11" + new string('0', 83) }));
        return s;
    }

    /// <summary>The game booted into the home screen with the desktop shell, as the window shows it.</summary>
    private static (GameSession Session, HeadlessHost Host) HomeWithShell(MemoryKeyValueStore store)
    {
        var (session, host) = GameSession.StartHeadless(new GameStartOptions
        {
            Store = store,
            Launch = new LaunchSettings { StartScene = VornScenes.HOME },
            ShellScreenshots = "",
            BeforeInstall = rt => BootOptions.For(rt).AdsInit = (_, act) => act(),
        });
        Assert.True(host.StepUntil(() => HomeMngr.Instance?.UI.listHero != null, 1200), "the home screen never came up");
        // The first enemy fades in for two seconds.
        host.StepSeconds(2.2f);
        return (session, host);
    }

    public enum Save { Fresh, LateRun, AtTheImportLimit }

    [Theory]
    [InlineData(540, 960, Save.Fresh)]
    [InlineData(300, 1000, Save.Fresh)]
    [InlineData(1200, 300, Save.Fresh)]
    [InlineData(200, 240, Save.Fresh)]
    [InlineData(540, 960, Save.LateRun)]
    [InlineData(300, 1000, Save.LateRun)]
    [InlineData(1200, 300, Save.LateRun)]
    [InlineData(200, 240, Save.LateRun)]
    [InlineData(540, 960, Save.AtTheImportLimit)]
    [InlineData(300, 1000, Save.AtTheImportLimit)]
    [InlineData(1200, 300, Save.AtTheImportLimit)]
    [InlineData(200, 240, Save.AtTheImportLimit)]
    public void Every_text_fits_its_box(int width, int height, Save save)
    {
        var (session, host) = HomeWithShell(save == Save.Fresh ? new MemoryKeyValueStore() : LateRun(save == Save.AtTheImportLimit));
        using var _ = session;
        // The longest toast the game shows: F12's, naming the file and its folder.
        host.Runtime.Persistent.GetBehaviourInChildren<DesktopWindowKeys>()!.Toast(
            DesktopWindowKeys.SavedText("/home/ada-lovelace/Pictures/Vorn Heroes/Vorn Heroes 2026-12-25 20-31-37 (2).png"));
        // Late in a run the offline box is up too, with its longest names and numbers.
        if (save != Save.Fresh) HomeMngr.Instance!.UI.OnButton_OfflineReward();
        // At the limit in max mode: every button writes how many levels its press buys and what they cost.
        if (save == Save.AtTheImportLimit) host.PressKey(Key.D5);
        host.BuildDrawList = true;
        host.StepSeconds(0.5f);

        float scale = MathF.Min(width / 1080f, height / 1920f);
        var layout = new TextLayout(GameFont.Font.Faces.Select(f => (IGlyphMetrics)new Face(f)).ToArray());
        var over = new List<string>();
        var list = host.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            if (it.Kind != DrawKind.Text || it.Text is not { } t || string.IsNullOrEmpty(t.Value)) continue;
            // As the window's renderer computes it: window pixels per local unit of the text.
            float ppu = new Vector2(it.World.M21, it.World.M22).Length() * scale;
            var box = it.Max - it.Min;
            layout.Layout(t.Value, t.FontSize, box, t.Alignment, t.Wrap, t.ShrinkToFit, t.LineSpacing, ppu, t.Marks);
            if (layout.Lines.Count == 0) continue;
            // Across is what runs into the next text or button (boxes are drawn tight in height; a line may overhang
            // them a pixel or two). Half a window pixel of rounding is allowed.
            float widest = layout.Lines.Max(l => l.Width);
            if (widest * ppu > box.X * ppu + 0.5f)
                over.Add($"'{t.Value}': {widest * ppu:0} px wide in a {box.X * ppu:0} px box");
        }
        Assert.True(over.Count == 0, string.Join("\n", over));
    }
}
