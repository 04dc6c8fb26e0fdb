/*
 * Drives the two first-steps hints from the game's state. OnFrame calls FollowFirstSteps each
 * frame, after Build has set the step tracker, the tap baseline and the tap hint. It reports new
 * taps and unlocks to the tracker, then shows, moves or destroys the hints by what the tracker
 * answers. Hint and Icon make the nodes, and the marker code uses Icon too.
 */
using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>The first-steps hints: tap the monster, then unlock the first hero.</summary>
public sealed partial class HomeExtras
{
    private void FollowFirstSteps(HomeMainUI ui)
    {
        var steps = _steps!;
        // Once the steps are done and both hints are gone, the rest of the frame's work is
        // skipped.
        if (steps.Step == FirstStep.Done && _tapHint == null && _unlockHint == null) return;
        long taps = GameStats.Of(Runtime).Info.taps;
        // The tap count is a running total, so only the growth since the last look is reported: 10
        // seen and 13 now gives 3. The long difference is capped before the cast to int.
        if (taps > _tapsSeen) steps.Tapped((int)Math.Min(int.MaxValue, taps - _tapsSeen));
        _tapsSeen = taps;
        if (User.Instance.heroList.highestTid > 0) steps.Unlocked();

        SetShown(_tapHint, steps.ShowsTapHint);
        var first = FirstLocked(ui);
        bool affordable = first != null && first.btnUnlock.Interactable;
        bool showUnlock = steps.ShowsUnlockHint(affordable);
        // The hint is a child of the hero's row, so it is built anew when it has died or when
        // another row is now the first locked one.
        if (showUnlock && (_unlockHint == null || !_unlockHint.IsAlive || _unlockHint.Parent != first!.Node))
        {
            _unlockHint?.Destroy();
            // In the row's middle, where a locked hero has no attack line, pointing at the button.
            _unlockHint = Hint(first!.Node, "hint_unlock", "Unlock him here!", new Vector2(0, 0.5f), new Vector2(500, -18), 400, upArrows: false, height: 64, size: 36);
        }
        SetShown(_unlockHint, showUnlock);
        if (steps.Step == FirstStep.Done)
        {
            _tapHint?.Destroy();
            _unlockHint?.Destroy();
            // Clearing both fields is what lets the early return at the top take effect from the
            // next frame.
            _tapHint = _unlockHint = null;
        }
        Pulse(_tapHint);
        Pulse(_unlockHint);
    }

    /// <summary>
    /// The first row in list order whose hero is at level 0; rows with no hero data yet are passed
    /// over, and null means none is locked.
    /// </summary>
    private static UIHeroItem? FirstLocked(HomeMainUI ui)
    {
        foreach (var n in ui.listHero!)
        {
            var item = n.GetBehaviour<UIHeroItem>();
            if (item?.cache != null && item.cache.info.level == 0) return item;
        }
        return null;
    }

    // A gentle breathing of the hint's size, left out under reduced motion.
    private void Pulse(Node? hint)
    {
        if (hint == null || !hint.ActiveSelf) return;
        _pulse += Runtime.Clock.UnscaledDeltaTime;
        // The scale swings between 0.94 and 1.06. Reduced motion still writes 1, so switching it
        // on in mid-swing restores the normal size.
        float s = DesktopPrefs.Of(Runtime).ReducedMotion ? 1f : 1f + 0.06f * MathF.Sin(_pulse * 5f);
        hint.Rect.LocalScale = new Vector3(s, s, 1);
    }

    private static void SetShown(Node? n, bool on)
    {
        if (n != null && n.IsAlive && n.ActiveSelf != on) n.SetActive(on);
    }

    private static Node Hint(Node parent, string name, string text, Vector2 anchor, Vector2 offset, float width, bool upArrows, float height = 84, float size = 44)
    {
        var n = new Node(name);
        n.Rect.Place(anchor, new Vector2(width, height), new Vector2(0.5f, 0.5f), offset);
        n.SetParent(parent);
        // The hint lets the pointer through, so it does not block presses on what it covers.
        n.AddBehaviour(new Image { Color = new Color(0.08f, 0.09f, 0.18f, 0.85f), TakesPointer = false });
        var t = Label(n, "text", size, new Color(1f, 0.84f, 0.25f, 1f), TextAlign.MiddleCenter, width - 40, height - 14);
        t.Value = text;
        t.Node.Rect.Stretch(6);
        // A parent not yet in a running tree may have no runtime, hence the fallback; without the
        // sprite the hint shows text only.
        var arrow = (parent.Runtime ?? World.Runtime)?.Resources.GetSprite("Sprites/ui/icon_arrow_up", logMissing: false);
        if (arrow != null)
        {
            if (upArrows)
            {
                Icon(n, arrow, new Vector2(-width / 2 - 40, 20), 0);
                Icon(n, arrow, new Vector2(width / 2 + 40, 20), 0);
            }
            else Icon(n, arrow, new Vector2(width / 2 + 36, 0), -MathF.PI / 2);
        }
        return n;
    }

    private static void Icon(Node parent, Sprite sprite, Vector2 at, float angle)
    {
        var i = new Node("arrow");
        i.Rect.Center(64, 64, at.X, at.Y);
        i.Rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        i.AddBehaviour(new Image { Sprite = sprite, PreserveAspect = true, TakesPointer = false });
        i.SetParent(parent);
    }
}
