namespace Hearth;

/// <summary>Base of pressable widgets: an interactable flag and a tinted target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Color? _baseColor;

    /// <summary>Whether it can be pressed. A non-interactable widget still takes (and swallows) the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted when pressed or disabled (the image on the same node by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 1f);

    public bool IsPressed { get; private set; }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= Node.GetBehaviour<Graphic>();
    }

    public void OnPointerDown(PointerEvent e) { if (Interactable) IsPressed = true; }
    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    /// <summary>The tint the drawing applies on top of the graphic's own colour.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    internal Color? BaseColor { get => _baseColor; set => _baseColor = value; }
}
