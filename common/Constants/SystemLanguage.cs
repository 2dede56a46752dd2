namespace Assets.Common.Scripts.Constants;

/// <summary>
/// Languages of the device, with the numeric values the stored settings use. Only the
/// languages the game can show are listed; any other device language reads as English.
/// </summary>
public enum SystemLanguage
{
    English = 10,
    Russian = 30,
}
