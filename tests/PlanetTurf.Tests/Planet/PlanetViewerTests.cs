/*
 * Checks that PlanetViewer builds its scene for a body found by name: scaled root, seam line, grid
 * lines and text. The planet comes from TestBodies and has no data file, so the viewer must also
 * cope with a failed load and show the message. A world has to be current before the viewer is
 * created.
 */
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Tests.Planet;

[Collection(SharedStateCollection.Name)]
public sealed class PlanetViewerTests
{
    [Fact]
    public void The_viewer_shows_the_body_with_its_seam_poles_and_grid()
    {
        // Without resource roots no data file can be found, which the MISSING DATA line below
        // relies on.
        TextResources.ClearRoots();
        using var world = new World();
        world.MakeCurrent();
        var planet = TestBodies.Planet("ViewRock", 1);
        using var log = new LogCapture();
        // The name is given in lower case on purpose: the search has to ignore case.
        var viewer = PlanetViewer.Create(world, [planet], "viewrock_sat_0")!;
        Assert.Same(planet.SatelliteObject[0], viewer.Body);
        Assert.Equal(new Vector3(viewer.Body.planetSize), viewer.Root.Transform.LocalScale);

        // the seam runs from pole to pole along u = 0, which is the +x side of these bodies
        Assert.True(Vector3.Distance(viewer.SeamPolyline[0], viewer.SouthPole) < 0.01f);
        Assert.True(Vector3.Distance(viewer.SeamPolyline[^1], viewer.NorthPole) < 0.01f);
        Assert.All(viewer.SeamPolyline, static p => Assert.True(MathF.Abs(p.Z) < 1e-3f && p.X >= -1e-3f));

        Assert.NotEmpty(viewer.GridLines);
        // Grid lines are stored as pairs of end points, so the count must be even.
        Assert.Equal(0, viewer.GridLines.Count % 2);
        Assert.Contains(viewer.TextLines, static t => t.StartsWith("MISSING DATA File for ViewRock_sat_0", StringComparison.Ordinal));

        var before = viewer.Root.Transform.LocalRotation;
        // Ticking the world is what turns the body.
        world.Tick(10);
        Assert.NotEqual(before, viewer.Root.Transform.LocalRotation);
    }

    [Fact]
    public void An_unknown_body_builds_no_viewer()
    {
        using var world = new World();
        world.MakeCurrent();
        Assert.Null(PlanetViewer.Create(world, [TestBodies.Planet()], "Atlantis"));
    }
}
