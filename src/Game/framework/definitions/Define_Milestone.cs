/// <summary>The points of start-up the game reports, for runs started with --until.</summary>
public static class Define_Milestone
{
    /// <summary>The launch screen is up and can be tapped.</summary>
    public const string Login = "login";
    /// <summary>The world is placed and takes touches.</summary>
    public const string World = "world";
}
