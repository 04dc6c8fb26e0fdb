namespace Hearth;

/// <summary>What the window (or a headless host) does around the engine's frame.</summary>
public interface IPlatformBackend
{
    /// <summary>Polls the window: queues input on <see cref="Runtime.Input"/> and reports pause, resume and quit.</summary>
    void Poll(Runtime runtime);

    /// <summary>Draws the tree.</summary>
    void Draw(Runtime runtime);
}
