using Hearth;

namespace Vorn;

/// <summary>
/// Where the game's one-of-a-kind objects live (its managers, the player, the tables, the statistics): in the
/// services of the running world, so two worlds in one process share none of them. Code that has a behaviour
/// uses its <see cref="Behaviour.Runtime"/>; the class-wide <c>Instance</c> properties ask the world of the
/// code now running. Asked with no world running, they log an error and answer null: nothing of the game is
/// kept outside a world.
/// </summary>
public static class World
{
    /// <summary>The running world of the code now running (see <see cref="Hearth.Runtime.Current"/>); null for none.</summary>
    public static Runtime? Runtime => Hearth.Runtime.Current;

    public static T? Get<T>() where T : class
    {
        var rt = Runtime;
        if (rt == null) return NoWorld<T>();
        return rt.Services.Get<T>();
    }

    /// <summary>The world's T, made on first use; null (with an error logged) when no world runs.</summary>
    public static T GetOrAdd<T>(Func<T> make) where T : class
    {
        var rt = Runtime;
        if (rt == null) return NoWorld<T>()!;
        return rt.Services.GetOrAdd(make);
    }

    /// <summary>Sets (or with null, forgets) the world's T.</summary>
    public static void Set<T>(T? value) where T : class
    {
        var rt = Runtime;
        if (rt == null)
        {
            NoWorld<T>();
            return;
        }
        if (value != null) rt.Services.Set(value);
        else if (rt.Services.Get<T>() is { } old) rt.Services.Remove(old);
    }

    /// <summary>Forgets the world's T only while it is still <paramref name="value"/> (a newer one stays).</summary>
    public static void Clear<T>(Runtime? rt, T value) where T : class => rt?.Services.Remove(value);

    private static T? NoWorld<T>() where T : class
    {
        VornLogger.ERROR("World: ", typeof(T).Name, " asked for with no world running");
        return null;
    }
}
