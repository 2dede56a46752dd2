namespace Quelvar.Platform.Services;

/// <summary>A game-services client whose requests run in the background until it is disposed.</summary>
public interface IBackgroundGameServicesClient : IGameServicesClient, IDisposable
{
    /// <summary>Blocks until the work asked for so far is done (the answers may still wait in the queue).</summary>
    bool WaitForPendingWork(TimeSpan timeout);
}
