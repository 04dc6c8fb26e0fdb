namespace Vorn;

/// <summary>The game's name as the player reads it; the engine is told it where it speaks to the player.</summary>
public static class GameName
{
    public const string Title = "Vorn Heroes";
}
