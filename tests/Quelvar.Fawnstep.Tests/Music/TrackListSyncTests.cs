/*
 * Checks that TrackListSync copies the catalogue's tracks into the context and that its later
 * updates allocate nothing while the list is unchanged.
 */
using Assets.Scripts.Content.Music;
using Assets.Scripts.Contexts;
using Assets.Scripts.Scene;
using Quelvar.Platform.Core;

namespace Quelvar.Fawnstep.Tests.Music;

public sealed class TrackListSyncTests
{
    [Fact]
    public void A_frame_with_no_new_list_allocates_nothing()
    {
        using var context = new EngineContext();
        var catalogue = TrackCatalogue.Create([ShortScores.Sustained()], new TrackCatalogueOptions());
        var tracks = new TrackSubContext();
        var sync = new TrackListSync(catalogue, tracks);
        sync.UpdateNow();
        sync.Update();

        // Read after two warm-up calls, so the cost of the first copy is left out; the counter
        // covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) sync.Update();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(tracks.Tracks);
    }
}
