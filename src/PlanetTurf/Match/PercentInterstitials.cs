namespace PlanetTurf.Match;

/// <summary>The coverage thresholds of the percent-interstitial switch: each fires at most once per match.</summary>
public static class PercentInterstitials
{
    /// <summary>
    /// Marks every threshold that <paramref name="gain"/> (percent gained in the match) reached for the first
    /// time and returns how many did; <paramref name="shown"/> holds one 0/1 flag per threshold.
    /// </summary>
    public static int Due(float gain, IReadOnlyList<float> thresholds, List<int> shown)
    {
        var due = 0;
        for (var i = 0; i < thresholds.Count && i < shown.Count; i++)
        {
            if (gain >= thresholds[i] && shown[i] == 0)
            {
                shown[i] = 1;
                due++;
            }
        }

        return due;
    }
}
