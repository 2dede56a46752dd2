using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>The run is over: add its score to the total and submit it.</summary>
public sealed class SubmitScoresMessage : IHubMessage
{
}
