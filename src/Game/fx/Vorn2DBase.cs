using Hearth;

namespace Vorn2D;

/// <summary>Base of the effect scripts: they sit still until someone hands them their data.</summary>
public abstract class Vorn2DBase : Behaviour
{
    public bool isInited;
}
