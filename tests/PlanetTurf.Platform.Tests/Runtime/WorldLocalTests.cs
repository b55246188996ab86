/*
 * Checks the slots in which a World keeps one object per type, and that PreferenceStore.Shared
 * follows the slot of the current world.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Platform.Tests.Runtime;

public sealed class WorldLocalTests
{
    private sealed class Marker;

    [Fact]
    public void Each_world_keeps_its_own_slot_and_a_later_owner_is_not_cleared_by_an_earlier_one()
    {
        using var a = new World();
        using var b = new World();
        var first = new Marker();
        var second = new Marker();
        Assert.Null(a.Local<Marker>());

        a.SetLocal(first);
        Assert.Same(first, a.Local<Marker>());
        Assert.Null(b.Local<Marker>());

        a.SetLocal(second);
        // The slot holds second by now, so clearing with first must do nothing: ClearLocal empties
        // the slot only for the object it holds.
        a.ClearLocal(first);
        Assert.Same(second, a.Local<Marker>());
        a.ClearLocal(second);
        Assert.Null(a.Local<Marker>());
    }

    [Fact]
    public void A_world_with_a_store_of_its_own_reads_that_one_while_current()
    {
        var shared = PreferenceStore.Shared;
        using var world = new World();
        var own = new PreferenceStore();
        world.SetLocal(own);
        world.MakeCurrent();
        Assert.Same(own, PreferenceStore.Shared);
        // Disposing by hand lets the fallback to the earlier store be checked; the using
        // declaration then disposes the world again, so a second Dispose must be harmless.
        world.Dispose();
        Assert.Same(shared, PreferenceStore.Shared);
    }
}
