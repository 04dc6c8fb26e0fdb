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
    private static MemoryKeyValueStore LateRun()
    {
        var s = new MemoryKeyValueStore();
        s.SetString(User.INFO_KEY, DataFuncs.ToJson(new UserInfo
        {
            id = 10001, name = "Player_10001", level = 1, isSkipStory = true, totalResetCount = 10,
            totalHarvestCoins = "0", offlineTicks = 3600, offlineReward = "98765432109876543210987654321",
        }));
        s.SetString(UserItemList.INFO_KEY, DataFuncs.ListToString(new List<ItemInfo>
        {
            new(UserItemList.GEM, "250"),
            new(UserItemList.COIN, "123456789012345678901234567890"),
        }));
        var heroes = new StringBuilder();
        for (int tid = 1; tid <= 65; tid++) heroes.Append(DataFuncs.ToJson(new HeroInfo(tid, 300))).Append('|');
        s.SetString(UserHeroList.INFO_KEY, heroes.ToString());
        s.SetString(UserStage.INFO_KEY, DataFuncs.ToJson(new StageInfo { tid = 80, hp = "11" + new string('0', 83) }));
        return s;
    }

    /// <summary>The game booted into the home screen with the desktop shell, as the window shows it.</summary>
    private static HeadlessHost HomeWithShell(MemoryKeyValueStore store)
    {
        var start = new GameStartOptions { Store = store, Launch = new LaunchSettings { StartScene = VornScenes.HOME }, ShellScreenshots = "" };
        var host = new HeadlessHost(GameStart.RuntimeOptions(start));
        BootOptions.For(host.Runtime).AdsInit = (_, act) => act();
        GameStart.Install(host.Runtime, start);
        GameStart.Boot(host.Runtime, start);
        Assert.True(host.StepUntil(() => HomeMngr.Instance?.UI.listHero != null, 1200), "the home screen never came up");
        host.StepSeconds(2.2f);
        return host;
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(300, 1000, false)]
    [InlineData(1200, 300, false)]
    [InlineData(200, 240, false)]
    [InlineData(540, 960, true)]
    [InlineData(300, 1000, true)]
    [InlineData(1200, 300, true)]
    [InlineData(200, 240, true)]
    public void Every_text_fits_its_box(int width, int height, bool lateRun)
    {
        using var home = HomeWithShell(lateRun ? LateRun() : new MemoryKeyValueStore());
        // The longest toast the game shows: F12's, naming the file.
        home.Runtime.Persistent.GetBehaviourInChildren<DesktopWindowKeys>()!.Toast("Screenshot saved: Vorn Heroes 2026-12-25 20-31-37.png");
        // Late in a run the offline box is up too, with its longest names and numbers.
        if (lateRun) HomeMngr.Instance!.UI.OnButton_OfflineReward();
        home.BuildDrawList = true;
        home.StepSeconds(0.5f);

        float scale = MathF.Min(width / 1080f, height / 1920f);
        var layout = new TextLayout(GameFont.Font.Faces.Select(f => (IGlyphMetrics)new Face(f)).ToArray());
        var over = new List<string>();
        var list = home.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            if (it.Kind != DrawKind.Text || it.Text is not { } t || string.IsNullOrEmpty(t.Value)) continue;
            // As the window's renderer computes it: window pixels per local unit of the text.
            float ppu = new Vector2(it.World.M21, it.World.M22).Length() * scale;
            var box = it.Max - it.Min;
            layout.Layout(t.Value, t.FontSize, box, t.Alignment, t.Wrap, t.ShrinkToFit, t.LineSpacing, ppu);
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
