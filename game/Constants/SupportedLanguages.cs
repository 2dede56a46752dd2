namespace Assets.Scripts.Constants;

/// <summary>The interface languages, with the device-language values they stand for.</summary>
public enum SupportedLanguages
{
    English = 10,
    Russian = 30,
}
