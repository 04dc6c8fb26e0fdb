using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// A short banner across the enemy as a boss stage begins ("BOSS", "Stage 10"; "FINAL BOSS" for the last). Shown
/// once per stage reached, also when the home screen opens on a boss stage.
/// </summary>
public sealed class BossBanner : Behaviour
{
    public const string NodeName = "boss_banner";

    public float seconds = 3.4f;

    private int _seen = -1;
    private Node? _banner;

    /// <summary>The banner on screen now, if any.</summary>
    public Node? Banner => _banner is { IsAlive: true } b ? b : null;

    protected override void OnFrame()
    {
        var ui = HomeMngr.Instance?.UI;
        var stage = User.Instance.stage;
        if (ui?.listHero == null || stage.info == null) return;
        int tid = stage.GetTid();
        if (tid == _seen) return;
        _seen = tid;
        if (StageLook.Banner(tid) is not var (title, line)) return;
        Banner?.Destroy();
        _banner = Show(ui.goEnemyArea, title, line, seconds);
    }

    public static Node Show(Node enemyArea, string title, string line, float seconds)
    {
        var n = new Node(NodeName);
        // Across the enemy's legs, so its face and crown show; under the coins and the side buttons.
        n.Rect.Place(new Vector2(0.5f, 1), new Vector2(1080, 200), new Vector2(0.5f, 0.5f), new Vector2(0, -790));
        n.SetParent(enemyArea);
        n.AddBehaviour(new Image { Color = new Color(0.22f, 0.03f, 0.06f, 0.82f), TakesPointer = false });
        OverlayKit.Box(n, "edge_top", 1080, 6, 0, 97, OverlayKit.Title);
        OverlayKit.Box(n, "edge_bottom", 1080, 6, 0, -97, OverlayKit.Title);
        OverlayKit.Label(n, "title", title, 104, Color.Hex("#ff5a4a"), TextAlign.MiddleCenter, 1000, 120, 0, 22);
        OverlayKit.Label(n, "line", line, 40, OverlayKit.Title, TextAlign.MiddleCenter, 1000, 50, 0, -62);
        n.AddBehaviour(new SelfDestroy { seconds = seconds });
        if (!DesktopPrefs.Of(n.Runtime!).ReducedMotion)
        {
            n.GroupAlpha = 0;
            var seq = n.Runtime!.Tweens.Sequence(n);
            seq.Append(n.TweenGroupAlpha(1f, 0.25f));
            seq.AppendInterval(Math.Max(0, seconds - 0.75f));
            seq.Append(n.TweenGroupAlpha(0f, 0.4f));
        }
        return n;
    }
}
