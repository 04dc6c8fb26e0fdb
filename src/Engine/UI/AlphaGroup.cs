namespace Hearth;

/// <summary>Multiplies the opacity of a subtree and can stop it from taking pointers.</summary>
public sealed class AlphaGroup : Behaviour
{
    public float Alpha { get => Node.GroupAlpha; set => Node.GroupAlpha = value; }
    public bool BlocksPointer { get; set; } = true;
}
