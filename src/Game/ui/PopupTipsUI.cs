/*
 * Turns a request for a toast into a node made from a template: each show method with content
 * creates the node by key, looks up the toast behaviour on it and passes the content on. The toast
 * then destroys itself, and this class keeps no list of live ones.
 */
using Hearth;

namespace Vorn;

/// <summary>The toast layer: always visible, it only hosts toasts that look after themselves.</summary>
public sealed class PopupTipsUI : PopupUIBase
{
    public const string KEY = "ui_popup_tips";
    public const string KEY_NORMAL = KEY + "_normal";
    public const string KEY_REWARD1 = KEY + "_reward1";

    public Node? mount;

    protected override void OnAwake()
    {
        type = UIPopupType.TIPS;
        Show();
    }

    public void Show(string context)
    {
        var go = Create(KEY_NORMAL);
        var tip = go?.GetBehaviour<PopupTipsTypeNormal>();
        // A null tip means either that no node came back or that the node lacks the behaviour;
        // Fail destroys whatever node exists so it does not linger.
        if (tip == null) { Fail(go, KEY_NORMAL); return; }
        tip.Show(mount ?? Node, context);
    }

    public void ShowReward1(int itemTid, string itemCount)
    {
        var go = Create(KEY_REWARD1);
        var tip = go?.GetBehaviour<PopupTipsTypeReward1>();
        if (tip == null) { Fail(go, KEY_REWARD1); return; }
        tip.Show(mount ?? Node, itemTid, itemCount);
    }

    private static Node? Create(string key)
    {
        var res = VornResMngr.Instance;
        if (res == null)
        {
            VornLogger.ERROR("PopupTipsUI: no resource manager for", key);
            return null;
        }
        return res.CreateUIFromTemplate(key);
    }

    private static void Fail(Node? go, string key)
    {
        VornLogger.ERROR("PopupTipsUI: template has no toast component", key);
        go?.Destroy();
    }
}
