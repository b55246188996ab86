/*
 * Tests the change history that lets a holder of an older mesh version refresh just a tail of the
 * data. Each case replays a text list of edits, then asks what has changed since a version `since`
 * steps after the start. A false answer means that no range can be given.
 */
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Platform.Tests.Rendering;

public sealed class MeshRangeTests
{
    /// <summary>
    /// The nine-edit pair shows the limit of the history: eight edits back can be answered, nine
    /// cannot. A whole change after the holder's version also rules out a range, but one before it
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData("ranged 30 30", 0, true, 30, 30)]
    [InlineData("ranged 30 30, ranged 48 40", 0, true, 30, 30)]
    [InlineData("ranged 30 30, ranged 48 40", 1, true, 48, 40)]
    [InlineData("whole, ranged 48 48", 0, false, 0, 0)]
    [InlineData("whole, ranged 48 48", 1, true, 48, 48)]
    [InlineData("ranged 10 10, whole", 0, false, 0, 0)]
    [InlineData("ranged 1 1, ranged 2 2, ranged 3 3, ranged 4 4, ranged 5 5, ranged 6 6, ranged 7 7, ranged 8 8, ranged 9 9", 0, false, 0, 0)]
    [InlineData("ranged 1 1, ranged 2 2, ranged 3 3, ranged 4 4, ranged 5 5, ranged 6 6, ranged 7 7, ranged 8 8, ranged 9 9", 1, true, 2, 2)]
    [InlineData("ranged 5 5", 1, false, 0, 0)]
    public void A_holder_of_an_earlier_version_learns_the_lowest_tail_changed_since(string edits, int since, bool ranged, int vertex, int index)
    {
        var mesh = new Mesh { Vertices = new System.Numerics.Vector3[64], Triangles = new int[64] };
        // Versions are taken relative to this one, so the cases do not depend on the number a new
        // mesh starts with.
        var start = mesh.Version;
        foreach (var edit in edits.Split(", "))
        {
            var parts = edit.Split(' ');
            if (parts[0] == "whole")
            {
                mesh.MarkChanged();
            }
            else
            {
                mesh.MarkChanged(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(ranged, mesh.TryGetChangedRange(start + since, out var v, out var i));
        if (ranged)
        {
            Assert.Equal((vertex, index), (v, i));
        }
    }
}
