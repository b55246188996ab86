namespace PlanetTurf.Platform.PhysicsCommon;

/// <summary>A touching pair, the lower serial first.</summary>
internal sealed class Contact<TCollider>
    where TCollider : class, IContactCollider
{
    public Contact(long key, TCollider lo, TCollider hi)
    {
        Key = key;
        Lo = lo;
        Hi = hi;
    }

    public long Key { get; }

    public TCollider Lo { get; }

    public TCollider Hi { get; }

    /// <summary>Only a pair whose enter was heard gets an exit.</summary>
    public bool EnterDelivered { get; set; }

    /// <summary>Ended before its enter went out (a callback disabled one side first).</summary>
    public bool Removed { get; set; }

    public static long MakeKey(TCollider a, TCollider b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;
}
