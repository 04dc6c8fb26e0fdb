/*
 * Builds a screen's shared popups from templates at creation, then turns each pointer press into a
 * short tap effect. Subclasses plug in through OnAwake, which runs after the popups are made, and
 * OnUpdate, which runs each frame after the tap check. An override of OnCreate or OnFrame that
 * skips the base call would lose those steps.
 */
using System.Numerics;
using Hearth;
using Vorn2D;

namespace Vorn;

/// <summary>
/// Base of the scene screens: owns the four shared popups (created with the screen) and the tap effect.
/// </summary>
public abstract class MainUIBase : Behaviour, IClickEffectScreen
{
    public const string CLICK_VFX_KEY = "vfx_2d_click";

    public Node? popupParent;
    public Node? clickVFXParent;

    public PopupBroadCastUI? popupBroadcast { get; set; }
    public PopupTipsUI? popupTips { get; set; }
    public PopupMsgBoxUI? popupMsgBox { get; set; }
    public PopupLoadingUI? popupLoading { get; set; }

    protected override void OnCreate()
    {
        // Creation order is the layering: later popups draw above earlier ones.
        popupBroadcast = CreatePopup<PopupBroadCastUI>(PopupBroadCastUI.KEY);
        popupTips = CreatePopup<PopupTipsUI>(PopupTipsUI.KEY);
        popupMsgBox = CreatePopup<PopupMsgBoxUI>(PopupMsgBoxUI.KEY);
        popupLoading = CreatePopup<PopupLoadingUI>(PopupLoadingUI.KEY);
        OnAwake();
    }

    /// <summary>
    /// Returns null when the resource manager, the template or its component is missing, and the
    /// screen carries on without that popup. Code that uses the popup properties must therefore
    /// check for null.
    /// </summary>
    private T? CreatePopup<T>(string key) where T : PopupUIBase
    {
        var res = VornResMngr.Instance;
        if (res == null)
        {
            VornLogger.ERROR(GetType().Name, "no resource manager for popup", key);
            return null;
        }
        var go = res.CreateUIFromTemplate(key);
        if (go == null) return null;
        // Without a dedicated popup parent the popup hangs on the screen's own node.
        go.SetParent(popupParent ?? Node, keepWorldPosition: true);
        var popup = go.GetBehaviour<T>();
        if (popup == null)
        {
            VornLogger.ERROR(GetType().Name, "popup template without its component", key);
            return null;
        }
        popup.Init();
        return popup;
    }

    protected virtual void OnAwake() { }

    protected virtual void OnUpdate() { }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.PointerPressedThisFrame)
        {
            var p = input.PointerPosition;
            ShowClickEffect(new Vector3(p.X, p.Y, 0));
        }
        OnUpdate();
    }

    /// <summary>Plays the tap effect at a screen point (depth ignored).</summary>
    public void ShowClickEffect(Vector3 pos)
    {
        // The point is converted before anything is created, so one that cannot be mapped leaves
        // no node behind.
        if (!Node.Rect.ScreenPointToLocal(new Vector2(pos.X, pos.Y), out var local)) return;
        var res = VornResMngr.Instance;
        if (res == null) return;
        var go = res.CreateFromTemplate(CLICK_VFX_KEY);
        if (go == null) return;
        var anim = go.GetBehaviour<AnimFrameScript>();
        if (anim == null)
        {
            VornLogger.ERROR(GetType().Name, "tap effect template without its frame script", CLICK_VFX_KEY);
            // The node already exists here; without this, each tap would leave another one behind.
            go.Destroy();
            return;
        }
        anim.Init(clickVFXParent ?? Node, local);
    }
}
