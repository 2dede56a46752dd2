using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Helpers;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Messaging;
using Assets.Common.Scripts.Models.State;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Nrbf;
using Quelvar.Platform.Services;
using Quelvar.Platform.Timing;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// Keeps the game state in the local file "save.data", written at every save, and in the online
/// saved game, written at most once per interval after a save was asked for. At load the cloud
/// copy wins unless the local one is newer.
/// </summary>
public class GpgCloudSaveSystem<TData> : MessagingSubscriber, ITickSystemListener
    where TData : BaseGameState, new()
{
    public const string CloudFileName = "GpgCloudSaveSystem-savedata";

    private readonly BinaryFileManager<TData> binaryFileManager;
    private readonly NrbfObjectSerializer<TData> cloudSerializer = new();
    private float lastSaveTime;
    private TData? localGameState;
    private bool saveIsRequired;

    public GpgCloudSaveSystem(MessagingHub messagingHub)
        : base(messagingHub, [nameof(SaveMessage)])
    {
        binaryFileManager = new BinaryFileManager<TData>("save.data");
    }

    public float? Interval { get; } = 15f;

    private static IGameServicesClient Client => GameServices.Client;

    private static bool Authenticated => Client.IsSignedIn;

    /// <summary>Delivers the chosen state, or none, to <paramref name="callback"/> once.</summary>
    public virtual void Load(Action<TData?> callback)
    {
        lastSaveTime = Time.RealtimeSinceStartup;
        localGameState = binaryFileManager.Load();
        if (!Authenticated)
        {
            callback(localGameState);
            return;
        }

        // The read is asked for whatever the open's status; a failed open is answered as a failed read.
        Client.OpenSavedGame(CloudFileName, (_, game) =>
            Client.ReadSavedGameData(game, (status, data) => callback(Choose(status, data))));
    }

    public override void Notify(IHubMessage message)
    {
        if (message is SaveMessage)
        {
            SaveLocalAndScheduleCloudSave();
        }
    }

    public void SaveLocal(TData data)
    {
        data.LastSaveDate = DateTimeHelper.GetRealUtcTime();
        binaryFileManager.Save(data);
    }

    public void SaveCloud(TData data)
    {
        data.LastSaveDate = DateTimeHelper.GetRealUtcTime();
        if (!Authenticated)
        {
            return;
        }

        Client.OpenSavedGame(CloudFileName, (status, game) =>
        {
            if (status != SavedGameRequestStatus.Success || game is null)
            {
                return;
            }

            var bytes = cloudSerializer.Serialize(data);
            var playedSeconds = Math.Max(0L, (long)(Time.RealtimeSinceStartup - lastSaveTime));
            var totalPlayedTime = game.TotalTimePlayed + TimeSpan.FromSeconds(playedSeconds);
            Client.CommitSavedGame(game, totalPlayedTime, bytes, (commitStatus, written) =>
            {
                if (commitStatus == SavedGameRequestStatus.Success)
                {
                    Log.Info("Game " + written + " written");
                    lastSaveTime = Time.RealtimeSinceStartup;
                }
                else
                {
                    Log.Warning("Error saving game: " + commitStatus);
                }
            });
        });
    }

    public void TickWithInterval() => FlushCloudSave();

    /// <summary>Writes the online copy now if a save asked for one since the last write (the interval's work, done early when quitting).</summary>
    public void FlushCloudSave()
    {
        if (!saveIsRequired)
        {
            return;
        }

        saveIsRequired = false;
        SaveCloud((TData)DiContainer.Resolve<BaseGameState>());
    }

    private void SaveLocalAndScheduleCloudSave()
    {
        saveIsRequired = true;
        SaveLocal((TData)DiContainer.Resolve<BaseGameState>());
    }

    private TData? Choose(SavedGameRequestStatus status, byte[] data)
    {
        if (status != SavedGameRequestStatus.Success || data.Length == 0)
        {
            Log.Warning("Error reading game: " + status);
            return localGameState;
        }

        try
        {
            var cloudGameState = cloudSerializer.Deserialize(data);
            if (cloudGameState is not null && (localGameState is null || cloudGameState.LastSaveDate >= localGameState.LastSaveDate))
            {
                return cloudGameState;
            }
        }
        catch (NrbfFormatException exception)
        {
            Log.Exception(exception);
        }

        return localGameState;
    }
}
