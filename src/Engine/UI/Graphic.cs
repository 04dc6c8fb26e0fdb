namespace Hearth;

/// <summary>Something drawn in a node's rectangle; it can take pointers.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    // The colour it was built with, for a reused template copy (fades are what effects change most).
    internal Color MadeColor;

    protected internal override void OnReuse() => Color = MadeColor;

    /// <summary>Opacity (the colour's alpha).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether pointer hits land on this graphic (a panel's mask does; decoration does not).</summary>
    public bool TakesPointer { get; set; } = true;
}
