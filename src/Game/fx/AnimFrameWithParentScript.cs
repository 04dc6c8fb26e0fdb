using System.Numerics;
using Hearth;

namespace Vorn2D;

/// <summary>The same flip-book, pinned to the centre of whatever it is attached to (a hero item).</summary>
public sealed class AnimFrameWithParentScript : AnimFrameScript
{
    public void Init(Node parent)
    {
        Place(parent, Vector3.Zero);
    }
}
