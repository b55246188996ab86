using System.Globalization;
using System.Text;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// Per drawn frame, how long each stage of the window took, kept for a report at exit. The first frames
/// (scene build, first uploads) are left out so runs of the same scene compare.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    private readonly List<double>[] _stages = [[], [], [], [], []];
    private readonly List<double> _drawBytes = [];
    private int _seen;

    public enum Stage
    {
        Simulation,
        Interface,
        Submission,
        Present,
        Frame,
    }

    /// <summary>Off by default: the back end only times frames when asked to.</summary>
    public bool Enabled { get; set; }

    public int Count => _stages[(int)Stage.Frame].Count;

    /// <summary>Records one frame, in milliseconds per stage; the whole frame is their sum.</summary>
    public void Add(double simulationMs, double interfaceMs, double submissionMs, double presentMs)
    {
        if (++_seen <= WarmUpFrames)
        {
            return;
        }

        _stages[(int)Stage.Simulation].Add(simulationMs);
        _stages[(int)Stage.Interface].Add(interfaceMs);
        _stages[(int)Stage.Submission].Add(submissionMs);
        _stages[(int)Stage.Present].Add(presentMs);
        _stages[(int)Stage.Frame].Add(simulationMs + interfaceMs + submissionMs + presentMs);
    }

    /// <summary>Bytes the main thread allocated while drawing the frame just added (warm-up frames left out likewise).</summary>
    public void AddDrawAllocation(long bytes)
    {
        if (_seen > WarmUpFrames)
        {
            _drawBytes.Add(bytes);
        }
    }

    /// <summary>The value below which a share <paramref name="q"/> (0..1) of the frames fall, by nearest rank; 0 with no frames.</summary>
    public double Percentile(Stage stage, double q) => Percentile(_stages[(int)stage], q);

    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(q, 0, 1) * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>A table: one row per stage with median, p95, p99 and max in milliseconds, and the frame rate of the median frame.</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"Frame times over {Count} frames (ms; the first {WarmUpFrames} left out)\n");
        sb.Append(inv, $"{"stage",-12}{"median",9}{"p95",9}{"p99",9}{"max",9}\n");
        foreach (var stage in Enum.GetValues<Stage>())
        {
            var list = _stages[(int)stage];
            sb.Append(inv, $"{stage.ToString().ToLowerInvariant(),-12}{Percentile(list, 0.5),9:F2}{Percentile(list, 0.95),9:F2}{Percentile(list, 0.99),9:F2}{Percentile(list, 1),9:F2}\n");
        }

        var median = Percentile(Stage.Frame, 0.5);
        sb.Append(inv, $"fps (median frame) {(median > 0 ? 1000.0 / median : 0):F1}");
        if (_drawBytes.Count > 0)
        {
            sb.Append(inv, $"\nbytes allocated drawing a frame (main thread): median {Percentile(_drawBytes, 0.5):F0}, p99 {Percentile(_drawBytes, 0.99):F0}");
        }

        return sb.ToString();
    }
}
