namespace Hearth;

/// <summary>The one shared random generator; seedable so tests and replays are deterministic.</summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int? seed = null) => _rng = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>Uniform float in [min, max] (both ends reachable in practice, as game code expects).</summary>
    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>Uniform integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    public double NextDouble() => _rng.NextDouble();

    public int Next(int maxExclusive) => _rng.Next(maxExclusive);
}
