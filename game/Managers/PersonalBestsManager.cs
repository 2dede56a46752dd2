using System.Text.Json;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Helpers;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Storage;

namespace Assets.Scripts.Managers;

/// <summary>
/// The player's best score on each track, kept in "bests.json" beside the save (the save's own
/// format stays as it is). Every finished run (<see cref="SubmitScoresMessage"/>) is held against
/// its track's best; a better one is written in the background at once. A file that cannot be
/// read is kept aside with a warning and the bests start empty.
/// </summary>
public sealed class PersonalBestsManager : MessagingSubscriber
{
    public const string FileName = "bests.json";

    private static readonly string[] Messages = { nameof(SubmitScoresMessage) };
    private static readonly object lockObject = new();

    private readonly Dictionary<string, int> bests;
    private readonly string filePath;

    public PersonalBestsManager(MessagingHub messagingHub)
        : base(messagingHub, Messages)
    {
        filePath = DataFolder.GetFilePath(FileName);
        bests = Read(filePath);
    }

    /// <summary>The last finished run against its track's best; null before the first.</summary>
    public PersonalBestResult? LastRun { get; private set; }

    /// <summary>The best score on the track, or null when it was never played to a score.</summary>
    public int? GetBest(string trackId) => bests.TryGetValue(trackId, out var best) ? best : null;

    /// <summary>Holds a finished run against the track's best and keeps it when it is better.</summary>
    public PersonalBestResult Record(string trackId, int score)
    {
        ArgumentNullException.ThrowIfNull(trackId);
        var previous = GetBest(trackId);
        var isNewBest = score > (previous ?? 0);
        if (isNewBest)
        {
            bests[trackId] = score;
            BackgroundFileWriter.Shared.Enqueue(lockObject, filePath, JsonSerializer.SerializeToUtf8Bytes(new StoredBests { Bests = new Dictionary<string, int>(bests) }));
        }

        var result = new PersonalBestResult(trackId, score, previous, isNewBest);
        LastRun = result;
        return result;
    }

    public override void Notify(IHubMessage message)
    {
        if (message is not SubmitScoresMessage || !DiContainer.IsRegistered<LevelState>()) return;
        var level = DiContainer.Resolve<LevelState>();
        if (level.Track is { } track) Record(track.Id, level.Score);
    }

    private static Dictionary<string, int> Read(string path)
    {
        if (Directory.Exists(path))
        {
            // Left in place, the folder would make every later save fail.
            UnreadableFileHelper.KeepAside(path, "a folder stands where the file should be", lockObject);
            return new Dictionary<string, int>();
        }

        if (!File.Exists(path)) return new Dictionary<string, int>();
        string problem;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredBests>(File.ReadAllBytes(path));
            if (stored?.Bests is { } read)
            {
                var valid = new Dictionary<string, int>();
                foreach (var (trackId, score) in read)
                {
                    if (score > 0) valid[trackId] = score;
                }

                return valid;
            }

            problem = "it holds no bests";
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
        }

        UnreadableFileHelper.KeepAside(path, problem, lockObject);
        return new Dictionary<string, int>();
    }

    private sealed class StoredBests
    {
        public Dictionary<string, int>? Bests { get; set; }
    }
}
