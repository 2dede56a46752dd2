using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Models.Messages;

namespace Assets.Scripts.Demo;

/// <summary>Counts what happens in the runs of a session: landings, falls, crystals, scores.</summary>
public sealed class RunStatistics : MessagingSubscriber
{
    private static readonly string[] Subscriptions =
    {
        nameof(TileHittedMessage), nameof(PlayerDieMessage), nameof(CrystalCollectedMessage), nameof(ScoreChangedMessage), nameof(PlayTrackMessage),
    };

    public RunStatistics(MessagingHub messagingHub)
        : base(messagingHub, Subscriptions)
    {
    }

    public int TilesLanded { get; private set; }

    public int Falls { get; private set; }

    public int Crystals { get; private set; }

    public int RunsStarted { get; private set; }

    /// <summary>The identifier of the track of the latest run; null before the first.</summary>
    public string? LastTrackId { get; private set; }

    /// <summary>The score of the latest run.</summary>
    public int LastScore { get; private set; }

    public override void Notify(IHubMessage message)
    {
        switch (message)
        {
            case TileHittedMessage:
                TilesLanded++;
                break;
            case PlayerDieMessage:
                Falls++;
                break;
            case CrystalCollectedMessage:
                Crystals++;
                break;
            case ScoreChangedMessage score:
                LastScore = score.Score;
                break;
            case PlayTrackMessage play:
                RunsStarted++;
                LastTrackId = play.Id;
                break;
        }
    }
}
