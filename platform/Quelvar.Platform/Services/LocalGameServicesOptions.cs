namespace Quelvar.Platform.Services;

/// <summary>Settings of <see cref="LocalGameServicesClient"/>.</summary>
public sealed class LocalGameServicesOptions
{
    /// <summary>The database file; by default "game-services.db" in the data folder.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>The local player's display name; by default the name of the user account.</summary>
    public string? PlayerName { get; init; }

    /// <summary>Makes every sign-in fail, as when the services cannot be reached.</summary>
    public bool RefuseSignIn { get; init; }
}
