namespace Quelvar.Online.Server;

/// <summary>The server's settings, bound from the "GameServices" section of the configuration.</summary>
public sealed class GameServerOptions
{
    /// <summary>"Data Source=FILE" for the embedded SQLite store, or a PostgreSQL connection string (with Host=...).</summary>
    public string ConnectionString { get; set; } = "Data Source=data/game-services.db";

    /// <summary>Base64 signing key of at least 32 bytes; when empty, <see cref="SigningKeyFile"/> holds it.</summary>
    public string? SigningKey { get; set; }

    public string SigningKeyFile { get; set; } = "data/signing.key";

    public int AccessTokenMinutes { get; set; } = 15;

    public int RefreshTokenDays { get; set; } = 60;

    public int LinkCodeMinutes { get; set; } = 10;

    /// <summary>Requests of one signed-in player per minute (a token bucket of this size, refilled every second).</summary>
    public int PlayerRequestsPerMinute { get; set; } = 120;

    /// <summary>Requests from one address per minute; several players can share an address.</summary>
    public int AddressRequestsPerMinute { get; set; } = 1200;

    /// <summary>Sign-ins and refreshes from one address per minute; keeps link codes from being guessed.</summary>
    public int SignInsPerAddressPerMinute { get; set; } = 30;

    /// <summary>Addresses of reverse proxies whose X-Forwarded-For is believed.</summary>
    public string[] TrustedProxies { get; set; } = [];
}
