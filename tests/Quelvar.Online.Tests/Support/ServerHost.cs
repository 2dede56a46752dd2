/*
 * Runs the real server inside the test process, with configuration, clock and logging replaced by
 * the test's own. StartAsync is the way in, since the constructor is private: it builds the app,
 * starts it, reads the address it was bound to and wraps all of it in a host. Tests then connect
 * to Address and move time through Clock, and disposing the host stops the server.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quelvar.Online.Server;

namespace Quelvar.Online.Tests.Support;

/// <summary>The game-services server running in the test process on 127.0.0.1 and a free port, on the clock of the test.</summary>
internal sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private ServerHost(WebApplication app, Uri address, string connectionString)
    {
        this.app = app;
        Address = address;
        ConnectionString = connectionString;
    }

    public Uri Address { get; }

    public string ConnectionString { get; }

    public ManualClock Clock { get; private init; } = null!;

    /// <summary>Long enough that tests passing hours of the clock keep their sessions; tests of expiry pass more.</summary>
    public static readonly TimeSpan AccessTokenLifetime = TimeSpan.FromHours(10);

    /// <summary>Starts a server; <paramref name="log"/>, when given, collects every log line with its values.</summary>
    public static async Task<ServerHost> StartAsync(string connectionString, IDictionary<string, string?>? settings = null, List<string>? log = null)
    {
        var clock = new ManualClock();
        // The request limits are set high so that a busy test is not throttled. The signing key is
        // random for each start, so two hosts share one only if the settings supply it.
        var values = new Dictionary<string, string?>
        {
            ["GameServices:ConnectionString"] = connectionString,
            ["GameServices:SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["GameServices:PlayerRequestsPerMinute"] = "100000",
            ["GameServices:AddressRequestsPerMinute"] = "100000",
            ["GameServices:SignInsPerAddressPerMinute"] = "100000",
            ["GameServices:AccessTokenMinutes"] = ((int)AccessTokenLifetime.TotalMinutes).ToString(CultureInfo.InvariantCulture),
        };
        // Runs after the defaults, so a setting with the same key replaces its default.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) values[key] = value;
        var app = await GameServer.BuildAsync(["--urls", "http://127.0.0.1:0"], builder =>
        {
            builder.Configuration.AddInMemoryCollection(values);
            // The server gets the same instance that the host exposes as Clock, so advancing that
            // moves the server's time.
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Logging.ClearProviders();
            if (log is not null) builder.Logging.AddProvider(new CollectingLoggerProvider(log));
        });
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start. Single throws if the server listens on more than one address.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new ServerHost(app, new Uri(address + "/"), connectionString) { Clock = clock };
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping first lets the server shut down in order before its services are disposed.
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
