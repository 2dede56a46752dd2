namespace Quelvar.Platform.Services;

/// <summary>Settings of <see cref="HttpGameServicesClient"/>.</summary>
public sealed class HttpGameServicesOptions
{
    /// <summary>The environment variable that names the game-services server when no option does.</summary>
    public const string ServerEnvironmentVariable = "FAWNSTEP_SERVER";

    /// <summary>The server's base address, such as https://games.example.org/.</summary>
    public required Uri Server { get; init; }

    /// <summary>The display name a new account gets; by default the name of the user account.</summary>
    public string? PlayerName { get; init; }

    /// <summary>The file of this device's identity for the server; by default one per server in the data folder.</summary>
    public string? DeviceFile { get; init; }

    /// <summary>A link code from another device of the player: the next interactive sign-in joins that account.</summary>
    public string? LinkCode { get; init; }

    /// <summary>How long one attempt of a request may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Attempts of a request that is safe to repeat, when the server is unreachable or busy.</summary>
    public int Attempts { get; init; } = 3;

    /// <summary>The wait before the second attempt; it doubles before each further one.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The transport; tests give their own.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
