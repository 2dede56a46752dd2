namespace Assets.Scripts.Constants;

/// <summary>Values fixed by the build.</summary>
public static class BuildSettings
{
    /// <summary>The leaderboard of the total score, written into the settings after every load.</summary>
    public const string LeaderboardId = "fawnstep-total-score";
}
