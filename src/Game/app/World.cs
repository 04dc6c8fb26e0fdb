using Hearth;

namespace Vorn;

/// <summary>
/// Where the game's one-of-a-kind objects live (its managers, the player, the tables, the statistics): in the
/// services of the running world, so two worlds in one process share none of them. Code that has a behaviour
/// uses its <see cref="Behaviour.Runtime"/>; the class-wide <c>Instance</c> properties ask the world of the
/// code now running. Without any world (a save tool, a bare unit test) they fall back to one slot per type.
/// </summary>
public static class World
{
    private static class Loose<T> where T : class
    {
        public static T? Value;
    }

    /// <summary>The running world of the code now running (see <see cref="Hearth.Runtime.Current"/>); null for none.</summary>
    public static Runtime? Runtime => Hearth.Runtime.Current;

    public static T? Get<T>() where T : class
    {
        var rt = Runtime;
        return rt != null ? rt.Services.Get<T>() : Loose<T>.Value;
    }

    public static T GetOrAdd<T>(Func<T> make) where T : class
    {
        var rt = Runtime;
        if (rt != null) return rt.Services.GetOrAdd(make);
        return Loose<T>.Value ??= make();
    }

    /// <summary>Sets (or with null, forgets) the world's T.</summary>
    public static void Set<T>(T? value) where T : class
    {
        var rt = Runtime;
        if (rt == null) { Loose<T>.Value = value; return; }
        if (value != null) rt.Services.Set(value);
        else if (rt.Services.Get<T>() is { } old) rt.Services.Remove(old);
    }

    /// <summary>Forgets the world's T only while it is still <paramref name="value"/> (a newer one stays).</summary>
    public static void Clear<T>(Runtime? rt, T value) where T : class
    {
        if (rt != null) rt.Services.Remove(value);
        else if (ReferenceEquals(Loose<T>.Value, value)) Loose<T>.Value = null;
    }
}
