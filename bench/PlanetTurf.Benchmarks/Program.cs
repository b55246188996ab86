/*
 * Runs this assembly's benchmarks as the arguments select.
 */
using BenchmarkDotNet.Running;

namespace PlanetTurf.Benchmarks;

internal static class Program
{
    /// <summary>
    /// Only a null result exits 1; an empty one exits 0.
    /// </summary>
    private static int Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args) is null ? 1 : 0;
}
