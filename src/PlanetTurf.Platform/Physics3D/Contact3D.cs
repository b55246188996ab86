/*
 * Records one touching pair of colliders with its delivery and removal flags, under a key built
 * from both serials.
 */
namespace PlanetTurf.Platform.Physics3D;

/// <summary>A touching pair, the lower serial first.</summary>
internal sealed class Contact3D
{
    public Contact3D(long key, Collider lo, Collider hi)
    {
        Key = key;
        Lo = lo;
        Hi = hi;
    }

    public long Key { get; }

    public Collider Lo { get; }

    public Collider Hi { get; }

    public bool EnterDelivered { get; set; }

    public bool Removed { get; set; }

    /// <summary>
    /// Serials 7 and 3 give (3 &lt;&lt; 32) | 7 in either argument order; the uint cast keeps sign
    /// extension out of the high half.
    /// </summary>
    public static long MakeKey(Collider a, Collider b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;
}
