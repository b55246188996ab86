using System.Numerics;
using Clipper2Lib;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Match;

/// <summary>
/// Runs the polygon and triangulation code of a capture once on a tiny case, so that its compilation
/// happens behind the loading cover rather than in the frame of the first capture.
/// </summary>
public static class CaptureWarmUp
{
    public static void Run()
    {
        var a = Square(0, 0, 100);
        var b = Square(50, 50, 100);
        var subject = new Paths64 { a };
        var clip = new Paths64 { b };
        _ = Clipper.Union(subject, clip, FillRule.NonZero);
        _ = Clipper.Difference(subject, clip, FillRule.EvenOdd);
        _ = Clipper.Intersect(subject, clip, FillRule.NonZero);
        var engine = new Clipper64();
        engine.AddSubject(b);
        engine.AddClip(a);
        var solution = new Paths64();
        engine.Execute(ClipType.Difference, FillRule.EvenOdd, solution);
        _ = Clipper.Area(a);

        var outer = new Vector2[] { new(0f, 0f), new(10f, 0f), new(10f, 10f), new(0f, 10f) };
        var inside = new Vector2[] { new(3f, 3f), new(6f, 4f), new(5f, 7f) };
        _ = new Triangulator().Triangulate(outer, inside, new TriangleMesh());
    }

    private static Path64 Square(long x, long y, long size) =>
        [new Point64(x, y), new Point64(x + size, y), new Point64(x + size, y + size), new Point64(x, y + size)];
}
