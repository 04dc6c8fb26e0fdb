using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// Loads the achievements after the boot, checks them at the end of every frame (after the frame's taps, hits and
/// purchases) and writes the record in the frame it changes. Earned ones are announced one toast at a time.
/// </summary>
public sealed class AchievementKeeper : Behaviour
{
    /// <summary>Seconds a toast stays up.</summary>
    public float toastSeconds = 3f;

    private bool _loaded, _caughtUp;
    private readonly Queue<Achievement> _waiting = new();
    private Node? _toast;

    private Achievements Mine => Achievements.Of(Runtime);

    /// <summary>The toast on screen now, if any.</summary>
    public Node? Toast => _toast is { IsAlive: true } t ? t : null;

    protected override void OnFirstFrame()
    {
        // Loaded after the boot, as the statistics are: a deleted save starts these afresh too.
        Mine.Load(Runtime.Store);
        _loaded = true;
    }

    protected override void OnLateFrame()
    {
        if (!_loaded) return;
        if (AchievementFigures.Read(Runtime) is AchievementFigures now)
        {
            var got = Mine.Check(now, Runtime.Clock.FrameCount);
            // The first check after loading catches up without a word: a record built again from the others, or
            // achievements that a save already met before they existed.
            if (_caughtUp) foreach (var a in got) _waiting.Enqueue(a);
            _caughtUp = true;
        }
        if (Mine.Dirty) Mine.Save(Runtime.Store);
        if (Toast == null && _waiting.Count > 0) _toast = AchievementToast.Show(Runtime.Overlay, _waiting.Dequeue(), toastSeconds);
    }

    protected override void OnQuit()
    {
        if (_loaded && Mine.Dirty) Mine.Save(Runtime.Store);
    }
}

/// <summary>The toast of an earned achievement: its icon, "ACHIEVEMENT EARNED", its name and what it took.</summary>
public static class AchievementToast
{
    public const string NodeName = "achievement_toast";

    public static Node Show(Node overlay, Achievement a, float seconds)
    {
        var n = new Node(NodeName);
        // Over the stage label and the bar for a moment, clear of the enemy and of the damage rising from it.
        n.Rect.Center(860, 190, 0, 720);
        n.SetParent(overlay);
        n.AddBehaviour(new Image { Color = new Color(0.07f, 0.08f, 0.17f, 1f), TakesPointer = false });
        OverlayKit.Box(n, "edge", 860, 8, 0, -91, OverlayKit.Title);
        OverlayKit.Box(n, "icon_plate", 160, 160, -335, 0, OverlayKit.Inner);
        AchievementsOverlay.Icon(n, a, earned: true, 140, -335, 0);
        OverlayKit.Label(n, "caption", "ACHIEVEMENT EARNED", 32, OverlayKit.Title, TextAlign.MiddleLeft, 620, 44, 75, 52);
        OverlayKit.Label(n, "name", a.Name, 52, OverlayKit.Body, TextAlign.MiddleLeft, 620, 64, 75, 2);
        string condition = overlay.Runtime is { } world ? a.ConditionIn(DesktopPrefs.Of(world).Notation) : a.Condition;
        AmountText.Set(OverlayKit.Label(n, "condition", condition, 30, OverlayKit.Muted, TextAlign.MiddleLeft, 620, 44, 75, -50), condition);
        n.AddBehaviour(new SelfDestroy { seconds = seconds });
        if (overlay.Runtime is not { } rt || !DesktopPrefs.Of(rt).ReducedMotion)
        {
            n.Rect.LocalScale = new Vector3(0.6f, 0.6f, 1);
            n.TweenScale(Vector3.One, 0.35f).SetEasing(Easing.OutBack);
        }
        return n;
    }
}
