/*
 * Carries the score as it stood when the message was built.
 */
using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>The run's score changed.</summary>
public sealed class ScoreChangedMessage(int score) : IHubMessage
{
    public int Score { get; } = score;
}
