/*
 * Plays numbered sprites on the node's own image. Place attaches the node, shows the first sprite
 * and sets isInited, without which OnFrame does nothing. OnFrame then moves on by at most one
 * sprite per game frame, when speedTicks reaches speed, and past the last one loops or destroys
 * the node.
 */
using System.Numerics;
using Hearth;

namespace Vorn2D;

/// <summary>Flip-book on an image: frames are sprites named prefix + number, loaded as they are shown.</summary>
public class AnimFrameScript : Vorn2DBase
{
    public string spNamePrefix = "";
    public int spNameStart;
    public int spNameEnd;
    public float speed;
    public bool isLoop;
    public Image? img;
    public int index;
    public float speedTicks;

    public void Init(Node parent, Vector2 pos)
    {
        Place(parent, new Vector3(pos.X, pos.Y, 0));
    }

    protected void Place(Node parent, Vector3 localPosition)
    {
        Node.SetParent(parent);
        Node.Rect.LocalScale = Vector3.One;
        Node.Rect.LocalPosition = localPosition;
        img = Node.GetBehaviour<Image>();
        ShowFrame(spNameStart);
        index = spNameStart + 1;
        // Due at once: the first step already moves on to the second frame.
        speedTicks = speed;
        isInited = true;
    }

    protected override void OnFrame()
    {
        if (!isInited) return;
        if (speedTicks >= speed)
        {
            // The end number is exclusive: start 1 and end 4 show sprites 1, 2 and 3.
            if (index >= spNameEnd)
            {
                if (!isLoop)
                {
                    Node.Destroy();
                    return;
                }
                // speedTicks stays at or above speed, so the next game frame shows the first
                // sprite without another full wait.
                index = spNameStart;
                return;
            }
            ShowFrame(index);
            index++;
            // Subtracting rather than zeroing carries any overshoot into the next wait.
            speedTicks -= speed;
        }
        speedTicks += Runtime.Clock.DeltaTime;
    }

    private void ShowFrame(int n)
    {
        if (img == null) return;
        img.Sprite = Runtime.Resources.GetSprite(spNamePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
