using Quelvar.Platform.Core;

namespace Quelvar.Platform.Services;

/// <summary>
/// The active game-services client of the current engine context, set once at start-up. A client
/// set for the current flow with <see cref="Use"/> takes precedence.
/// </summary>
public static class GameServices
{
    private static readonly AsyncLocal<IGameServicesClient?> scoped = new();

    public static IGameServicesClient Client =>
        scoped.Value ?? EngineContext.Current.GameServices
        ?? throw new InvalidOperationException("No game-services client is active; call GameServices.Activate at start-up.");

    /// <summary>Makes <paramref name="client"/> the program's client for sign-in, leaderboards and saved games.</summary>
    public static void Activate(IGameServicesClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        EngineContext.Current.GameServices = client;
    }

    /// <summary>Uses <paramref name="client"/> for the current flow until the result is disposed.</summary>
    public static IDisposable Use(IGameServicesClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var previous = scoped.Value;
        scoped.Value = client;
        return new Restore(previous);
    }

    private sealed class Restore(IGameServicesClient? previous) : IDisposable
    {
        public void Dispose() => scoped.Value = previous;
    }
}
