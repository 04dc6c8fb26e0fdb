namespace Vorn;

/// <summary>Scene names.</summary>
public static class VornScenes
{
    public const string INTRO = "0.intro";
    public const string MENU = "1.menu";
    public const string STORY = "2.story";
    public const string HOME = "3.home";
    public const string LOADING = "loading";
}

/// <summary>Object tags.</summary>
public static class VornTags
{
    public const string ENEMY = "Target";
}

/// <summary>Account channels a player could sign in with.</summary>
public enum VornAccountChannel
{
    KNOWN = 0,
    FACEBOOK = 1,
    GOOGLE = 2,
}
