using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>
/// A scripted player for headless and window runs: presses start on the menu and the story, taps the enemy, and now and then
/// buys the cheapest purchase it can afford by pressing that item's button, all through pointer events as a
/// mouse would. Also stamps a frame counter into the store every frame, so a kill can be checked against it.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public const string FrameKey = SaveBounds.AutoplayFrameKey;

    private Vector2? _release;
    private int _turn;

    /// <summary>The counter this frame wrote (it carries on from the stored one across runs).</summary>
    public int Frame { get; private set; }

    /// <summary>This frame's counter went into the store (so the commit at the end of the frame carries it).</summary>
    public bool FrameWritten { get; private set; }

    /// <summary>Purchases pressed so far.</summary>
    public int Purchases { get; private set; }

    protected override void OnCreate() => Frame = Runtime.Store.GetInt(FrameKey);

    protected override void OnFrame()
    {
        FrameWritten = false;
        if (_release is Vector2 up)
        {
            Runtime.Input.QueuePointer(PointerPhase.Up, up);
            _release = null;
            return;
        }
        _turn++;
        var target = PickTarget();
        if (target == null) return;
        var (min, max) = target.Rect.LocalRect;
        var centre = Vector2.Transform((min + max) / 2, target.Rect.WorldMatrix);
        Runtime.Input.QueuePointer(PointerPhase.Down, centre);
        _release = centre;
    }

    protected override void OnLateFrame()
    {
        Frame++;
        // Gathered like a hit's coins: the kill tests see the store's real pace, at most a commit a second.
        Span<char> digits = stackalloc char[11];
        Frame.TryFormat(digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        Runtime.Store.SetGathered(FrameKey, digits[..length], VornSaveMngr.TapSeconds);
        FrameWritten = true;
    }

    // Frames whose counter is written but not yet known to be on disk, with the store's write count after them.
    private readonly Queue<(int Frame, long Version)> _unsaid = new();

    /// <summary>
    /// Prints "played N" for the frame just run, and "frame N" once a frame's counter is on disk: a failed, skipped or
    /// gathered commit says nothing until a later one has written it, so what a crash test reads was saved. Called
    /// after the frame (and its commit) ran; with the commits written behind the frame, a frame is told a frame or
    /// two later, and with gathered writes up to a second later.
    /// </summary>
    public void AnnounceWritten(SqliteKeyValueStore? sqlite)
    {
        if (sqlite == null || sqlite.IsReadOnly) return;
        if (FrameWritten)
        {
            _unsaid.Enqueue((Frame, sqlite.WriteVersion));
            Console.Out.WriteLine("played " + Frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        while (_unsaid.Count > 0 && _unsaid.Peek().Version <= sqlite.DurableVersion)
            Console.Out.WriteLine("frame " + _unsaid.Dequeue().Frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private Node? PickTarget()
    {
        var ui = HomeMngr.Instance?.UI;
        if (ui != null && ui.IsAlive)
        {
            if (ui.isBalance) return null;
            if (_turn % 6 == 0 && CheapestAffordable(ui) is Node buy)
            {
                Purchases++;
                return buy;
            }
            return ui.imgEnemy.Node;
        }
        // Menu and story: press start once it shows, not every frame.
        if (_turn % 20 != 0) return null;
        var start = Runtime.SceneRoot.FindDeep("btn_start");
        return start != null && start.ActiveInHierarchy && start.GetBehaviour<Button>() is { Interactable: true } ? start : null;
    }

    private static Node? CheapestAffordable(HomeMainUI ui)
    {
        if (ui.listHero == null) return null;
        var coins = User.Instance.GetCoins();
        var (vmin, vmax) = ui.goListHero.Rect.LocalRect;
        var m = ui.goListHero.Rect.WorldMatrix;
        var a = Vector2.Transform(vmin, m);
        var b = Vector2.Transform(vmax, m);
        Node? best = null;
        BigInteger bestPrice = default;
        foreach (var n in ui.listHero)
        {
            var item = n.GetBehaviour<UIHeroItem>();
            if (item == null || item.cache == null) continue;
            var button = item.level == 0 ? item.btnUnlock : item.btnLevelUp;
            if (!button.Interactable || !button.Node.ActiveInHierarchy) continue;
            var price = item.cache.upgradePrice;
            if (price > coins || (best != null && price >= bestPrice)) continue;
            // Only what the list shows can be pressed.
            var (bmin, bmax) = button.Node.Rect.LocalRect;
            var c = Vector2.Transform((bmin + bmax) / 2, button.Node.Rect.WorldMatrix);
            if (c.X < MathF.Min(a.X, b.X) || c.X > MathF.Max(a.X, b.X) || c.Y < MathF.Min(a.Y, b.Y) || c.Y > MathF.Max(a.Y, b.Y)) continue;
            best = button.Node;
            bestPrice = price;
        }
        return best;
    }
}
