using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>One of the four overlays every screen owns once. Layering is creation order; there is no stack.</summary>
public class PopupUIBase : Behaviour
{
    public UIPopupType type { get; protected set; }
    public bool isShowing { get; protected set; }

    protected sealed override void OnCreate()
    {
        OnAwake();
    }

    protected virtual void OnAwake() { }

    /// <summary>Cover the parent exactly (templates anchor popups to stretch).</summary>
    public virtual void Init()
    {
        var rect = Node.Rect;
        rect.LocalScale = Vector3.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    public virtual void Show()
    {
        Node.SetActive(true);
        isShowing = true;
    }

    public virtual void Hide()
    {
        Node.SetActive(false);
        isShowing = false;
    }
}
