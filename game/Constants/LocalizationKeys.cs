namespace Assets.Scripts.Constants;

/// <summary>Localization keys used from code.</summary>
public static class LocalizationKeys
{
    public const string SoundOn = "Settings.SoundOn";
    public const string SoundOff = "Settings.SoundOff";
    public const string EndlessMode = "EndlessMode";
    public const string RatingOnline = "Rating.Online";
    public const string RatingThisComputer = "Rating.ThisComputer";

    /// <summary>Shown as the author of a track whose file names none.</summary>
    public const string UnknownAuthor = "Track.UnknownAuthor";
}
