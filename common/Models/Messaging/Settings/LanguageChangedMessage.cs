/*
 * Carries the language that SwitchLanguage has just set to the hub's subscribers, before the
 * settings are saved.
 */
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Contracts;

namespace Assets.Common.Scripts.Models.Messaging.Settings;

/// <summary>The interface language has changed.</summary>
public sealed class LanguageChangedMessage(SystemLanguage language) : IHubMessage
{
    /// <summary>
    /// Read-only, so no handler can change what the next one reads.
    /// </summary>
    public readonly SystemLanguage Language = language;
}
