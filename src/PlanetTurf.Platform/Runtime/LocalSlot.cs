namespace PlanetTurf.Platform.Runtime;

/// <summary>One index per type into every world's local slots, fixed for the process.</summary>
internal static class LocalSlot<T>
    where T : class
{
    public static readonly int Index = LocalSlots.Next();
}

internal static class LocalSlots
{
    private static int s_count;

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}
