namespace PlanetTurf.Platform.Physics2D;

/// <summary>A touching pair, the lower serial first.</summary>
internal sealed class Contact2D
{
    public Contact2D(long key, Collider2D lo, Collider2D hi)
    {
        Key = key;
        Lo = lo;
        Hi = hi;
    }

    public long Key { get; }

    public Collider2D Lo { get; }

    public Collider2D Hi { get; }

    /// <summary>Only a pair whose enter was heard gets an exit.</summary>
    public bool EnterDelivered { get; set; }

    /// <summary>Ended before its enter went out (a callback disabled one side first).</summary>
    public bool Removed { get; set; }

    public static long MakeKey(Collider2D a, Collider2D b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;
}
