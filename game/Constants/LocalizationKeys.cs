namespace Assets.Scripts.Constants;

/// <summary>Localization keys used from code.</summary>
public static class LocalizationKeys
{
    public const string SoundOn = "Settings.SoundOn";
    public const string SoundOff = "Settings.SoundOff";
    public const string EndlessMode = "EndlessMode";
    public const string RatingOnline = "Rating.Online";
    public const string RatingThisComputer = "Rating.ThisComputer";
    public const string SaveFailed = "Status.SaveFailed";
    public const string LeaderboardOffline = "Status.LeaderboardOffline";
    public const string RatingLoading = "Rating.Loading";
    public const string TrackLoading = "Pause.Loading";
    public const string RatingOffline = "Rating.Offline";
    public const string RatingSlow = "Rating.Slow";

    /// <summary>Shown as the author of a track whose file names none.</summary>
    public const string UnknownAuthor = "Track.UnknownAuthor";

    /// <summary>The scan's progress over the track list: "{0}" is the number of the player's tracks found so far.</summary>
    public const string LibraryScanning = "MainMenu.Scanning";

    /// <summary>How many tracks the list shows: "{0}" is the number.</summary>
    public const string LibraryCount = "MainMenu.TrackCount";
}
