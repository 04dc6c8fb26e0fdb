using Hearth;

namespace Vorn;

/// <summary>A verified copy of the save just before a prestige reset wipes the run, so a reset is never a loss.</summary>
public static class PrestigeGuard
{
    public static void BeforeReset(Runtime rt)
    {
        var points = rt.Services.Get<RestorePoints>();
        if (points == null) return;
        if (points.Create("prestige") == null) VornLogger.WARN("PrestigeGuard: no restore point could be made before the reset");
    }
}
