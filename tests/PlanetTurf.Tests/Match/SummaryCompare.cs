/*
 * Compares two match summaries in two stages: the dictionaries by content, then all the remaining
 * figures through the record's own equality.
 */
using PlanetTurf.Match;

namespace PlanetTurf.Tests.Match;

/// <summary>Summaries compared for what was played: the clock's figures and the dictionaries' identity left out.</summary>
internal static class SummaryCompare
{
    /// <summary>
    /// A new field that depends on the machine's speed or allocations belongs in this list, or
    /// equal matches will compare as different.
    /// </summary>
    public static MatchSummary WithoutClock(MatchSummary s) => s with
    {
        wallSeconds = 0,
        realTimeFactor = 0,
        validationMs = 0,
        firstStepMs = 0,
        stepMeanMs = 0,
        slowStepShare = 0,
        stepMedianMs = 0,
        stepP99Ms = 0,
        stepMaxMs = 0,
        stepAllocatedBytesMean = 0,
        stepAllocatedBytesMedian = 0,
    };

    public static void Same(MatchSummary expected, MatchSummary actual)
    {
        var a = WithoutClock(expected);
        var b = WithoutClock(actual);
        Assert.Equal(a.cancellationsByMessage, b.cancellationsByMessage);
        Assert.Equal(a.deathsByCause, b.deathsByCause);
        // Record equality compares dictionaries by reference, so the expected ones, already found
        // equal in content, are put in.
        Assert.Equal(a, b with { deathsByCause = a.deathsByCause, cancellationsByMessage = a.cancellationsByMessage });
    }
}
