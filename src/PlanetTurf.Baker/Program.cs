/*
 * Bakes the point data of the catalogue's planets into an output folder and prints one line of
 * measurements for each body. Arguments are parsed first, and nothing is baked unless an output
 * folder was given. The exit code is 0 when all saves succeeded, 1 when one failed and 2 for bad
 * arguments.
 */
using System.Diagnostics;
using System.Globalization;
using PlanetTurf.Content.Planets;
using PlanetTurf.Planet.Baking;

namespace PlanetTurf.Baker;

internal static class Program
{
    private const string Usage = "usage: PlanetTurf.Baker --out DIR [--seed N]\n  bakes every body's point data into DIR/Resources/PlanetDatas/NAME.txt";

    private static int Main(string[] args)
    {
        string? output = null;
        var seed = PlanetDataCache.DefaultSeed;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                // A missing or non-integer value makes this case fail, so the option falls through
                // to default and is reported there.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (output is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var watch = Stopwatch.StartNew();
        var planets = PlanetCatalog.CreatePlanets();
        var ok = true;
        foreach (var planet in planets)
        {
            // The &= operator evaluates its right side even when ok is already false, so one
            // failed save does not keep the remaining planets from being baked.
            ok &= planet.SaveData(output, seed);
            foreach (var body in planet.Bodies)
            {
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{body.planetName,-18} vertices {body.planetMesh?.VertexCount,5}  surface {body.PlanetSurface,9:F0}  width {body.width,6:F0}  height {body.height,6:F0}"));
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"baked in {watch.Elapsed.TotalSeconds:F2} s into {Path.GetFullPath(output)}"));
        return ok ? 0 : 1;
    }
}
