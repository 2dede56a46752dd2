using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Constants;

namespace Assets.Scripts.Models.Messages;

/// <summary>Show only the tracks of a genre.</summary>
public sealed class ApplyFilterMessage(TrackFilters trackFilter) : IHubMessage
{
    public TrackFilters TrackFilter { get; } = trackFilter;
}
