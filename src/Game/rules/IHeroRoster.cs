namespace Vorn;

/// <summary>What the formulas need to know about the player's heroes.</summary>
public interface IHeroRoster
{
    /// <summary>Largest id of an unlocked hero; 0 when none is unlocked.</summary>
    int highestTid { get; }

    /// <summary>True when the roster holds a hero with this id (locked or not).</summary>
    bool HasHero(int tid);

    /// <summary>Level of the hero with this id; 0 while locked or absent.</summary>
    int GetHeroLevel(int tid);
}

/// <summary>What the formulas need to know about the player's record.</summary>
public interface IPlayerProgress
{
    /// <summary>Prestige resets done so far.</summary>
    int totalResetCount { get; }

    /// <summary>Tick of the last pause or quit; 0 when none is pending.</summary>
    long pauseTicks { get; }
}
