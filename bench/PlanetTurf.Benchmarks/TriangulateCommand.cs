/*
 * Handles the triangulate command, which either writes the benchmark cases to a folder or times a
 * single case file. Timing loads the case, warms up one triangulator and one mesh, then measures
 * further runs on those same two objects. Exit code 2 means bad arguments, 1 a triangulation that
 * did not succeed, 0 success.
 */
using System.Diagnostics;
using System.Globalization;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Benchmarks;

/// <summary>
/// <c>triangulate FILE.json [--runs N]</c>: times one case and prints one JSON line.
/// <c>triangulate gen-cases DIR</c>: writes the benchmark cases as JSON files.
/// </summary>
internal static class TriangulateCommand
{
    private const string Usage = "usage: triangulate FILE.json [--runs N] | triangulate gen-cases DIR";

    public static int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "gen-cases")
        {
            Directory.CreateDirectory(args[1]);
            foreach (string name in TriangulationCases.All)
            {
                TriangulationCases.Create(name).Save(Path.Combine(args[1], name + ".json"));
            }

            Console.WriteLine($"wrote {TriangulationCases.All.Length} cases to {args[1]}");
            return 0;
        }

        int runs = 50;
        string? file = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A failed parse sets runs to 0, but that value does not reach the timing: the
            // rejected --runs also fails the file test below because of its leading dashes, and
            // ends in the usage message.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out runs) && runs > 0)
            {
                i++;
            }
            else if (file == null && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                file = args[i];
            }
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        if (file == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        TriangulationCase input = TriangulationCase.Load(file);
        var triangulator = new Triangulator();
        var mesh = new TriangleMesh();
        // Warm up long enough for tiered compilation to reach its optimised code.
        long warmStart = Stopwatch.GetTimestamp();
        // Both minimums must be met before this stops: 60 runs and one second.
        for (int i = 0; i < 60 || Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds < 1000; i++)
        {
            triangulator.Triangulate(input.Outer, input.HoleVertices, input.HoleLengths, input.Points, mesh);
            // A pause after every 20th run leaves background compilation time to catch up.
            if (i % 20 == 19)
            {
                Thread.Sleep(100);
            }
        }

        var times = new double[runs];
        // The baseline is read after the times array exists, so that array is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            triangulator.Triangulate(input.Outer, input.HoleVertices, input.HoleLengths, input.Points, mesh);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / runs;
        Array.Sort(times);
        // The two indexes meet for an odd count: 5 runs use times[2] twice, 50 runs average
        // times[24] and times[25].
        double median = (times[(runs - 1) / 2] + times[runs / 2]) / 2;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"case\":\"{input.Name}\",\"status\":\"{mesh.Status}\",\"triangles\":{mesh.TriangleCount},\"area\":{mesh.ComputeArea():R},\"freePointVertices\":{mesh.FreePointVertexCount},\"medianMs\":{median:F3},\"allocatedBytesPerRun\":{allocated}}}"));
        return mesh.Succeeded ? 0 : 1;
    }
}
