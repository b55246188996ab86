using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.PhysicsCommon;

/// <summary>What the trigger contact bookkeeping reads of a 2D or 3D collider.</summary>
internal interface IContactCollider
{
    /// <summary>Stable creation rank within its world, -1 until first registered.</summary>
    int Serial { get; set; }

    bool IsTrigger { get; }

    /// <summary>Whether it can touch anything at all right now.</summary>
    bool TakesPartInContacts { get; }

    /// <summary>The moving body it belongs to, as of its last refresh.</summary>
    Component? ContactBody { get; }

    /// <summary>World box as of its last refresh (z 0 in 2D); the overlap test of the world starts with the same box test.</summary>
    Vector3 ContactMin { get; }

    Vector3 ContactMax { get; }
}
