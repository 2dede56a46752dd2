/*
 * Checks how genres map to track filters and how TrackSubContext looks up tracks by identifier.
 */
using Assets.Scripts.Constants;
using Assets.Scripts.Content.Music;
using Assets.Scripts.Contexts;
using Assets.Scripts.Scene;
using Assets.Scripts.So;

namespace Quelvar.Fawnstep.Tests.Music;

public sealed class TrackSoFactoryTests
{
    [Fact]
    public void Every_genre_is_listed_by_the_filter_of_its_name_and_every_filter_but_all_lists_one_genre()
    {
        var filters = Enum.GetValues<MusicGenre>().ToDictionary(g => g, TrackSoFactory.Filter);

        Assert.All(filters, pair => Assert.Equal(pair.Key.ToString(), pair.Value.ToString()));
        // Equal sorted lists mean that no filter is missing and none is shared by two genres.
        Assert.Equal(Enum.GetValues<TrackFilters>().Where(f => f != TrackFilters.All).Order(), filters.Values.Order());
        Assert.Throws<ArgumentOutOfRangeException>(() => TrackSoFactory.Filter((MusicGenre)0));
    }

    [Fact]
    public void Tracks_are_found_by_identifier_the_first_of_two_with_one_identifier_winning()
    {
        TrackSo first = new() { Id = "a", TrackName = "first" }, twin = new() { Id = "a", TrackName = "twin" }, other = new() { Id = "b" };
        var context = new TrackSubContext { Tracks = [first, twin, other] };

        Assert.Same(first, context.Find("a"));
        Assert.Same(other, context.Find("b"));
        // Identifiers are compared with case.
        Assert.Null(context.Find("A"));

        // Replacing the list must also replace whatever the lookup remembers, or \"a\" would still
        // be found.
        context.Tracks = [other];
        Assert.Null(context.Find("a"));
    }
}
