/*
 * Shakes a node around the local position it had when the shake began, then puts it back there.
 * Shake passes the configured fields to DoShake, a routine that writes one offset per frame until
 * the duration has passed. ActiveShakes holds the ids of nodes being shaken, so a node has one
 * shake at a time in this component.
 */
using System.Collections;
using System.Numerics;
using Hearth;

namespace Vorn2D;

/// <summary>Shakes a node (the camera rig of a screen) with a random offset that turns round each frame and decays.</summary>
public sealed class VornShakeCamera : Vorn2DBase
{
    public static VornShakeCamera? Instance => Vorn.World.Get<VornShakeCamera>();

    public Node? _camera;
    public float duration = 1f;
    public float decayStart = 0.75f;
    public Vector3 range = Vector3.One;
    public List<int> ActiveShakes = new(2);

    // Identity of a shaken node; nodes have no numeric id, so hand them out on first use.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Node, object> Ids = new();
    private static int nextId;

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
    }

    protected override void OnDestroyed()
    {
        Vorn.World.Clear(Node.Runtime, this);
    }

    public void Shake()
    {
        Shake(duration, range, decayStart);
    }

    private void Shake(float duration, Vector3 range, float decayStart)
    {
        if (_camera == null) return;
        StartRoutine(DoShake(_camera, duration, range, decayStart));
    }

    /// <summary>
    /// The id is boxed in a weak table, so it stays the same for the node's lifetime without
    /// keeping the node alive.
    /// </summary>
    private static int IdOf(Node n) => (int)Ids.GetValue(n, _ => Interlocked.Increment(ref nextId));

    public IEnumerator DoShake(Node transform, float duration, Vector3 range, float decayStart)
    {
        int id = IdOf(transform);
        // A request during a running shake is dropped, not queued: a second routine would take an
        // already displaced position as its start and leave the node there.
        if (ActiveShakes.Contains(id)) yield break;
        ActiveShakes.Add(id);

        Vector3? startPosition = transform.Rect.LocalPosition;
        var random = Runtime.Random;
        int randomAngle = random.Range(0, 361);
        float decay = 0f;
        // Makes decay run from 0 at decayStart to 1 at the end: with 0.75 the factor is 4, so t =
        // 0.75 gives 0 and t = 0.875 gives 0.5. A decayStart of 1 would divide by zero, hence the
        // separate case.
        float decayFactor = MathF.Abs(decayStart - 1f) < 1e-6f ? 0f : 1f / (1f - decayStart);
        float elapsedTime = 0f;

        while (elapsedTime < duration)
        {
            if (transform.IsAlive)
            {
                float t = elapsedTime / duration;
                if (t >= decayStart) decay = 1f - decayFactor + t * decayFactor;
                randomAngle += random.Range(-60, 60) + 180;
                float rad = randomAngle * MathF.PI / 180f;
                float s = MathF.Sin(rad), c = MathF.Cos(rad);
                // The three terms form a unit vector, so range bounds each axis; s * c peaks at
                // 0.5, so X moves at most half of range.X.
                var offset = new Vector3(s * c * range.X, s * s * range.Y, c * range.Z) * (1f - decay);
                transform.Rect.LocalPosition = startPosition.Value + offset;
            }
            yield return null;
            elapsedTime += Runtime.Clock.DeltaTime;
        }

        if (transform.IsAlive) transform.Rect.LocalPosition = startPosition.Value;
        ActiveShakes.Remove(id);
    }
}
