using System.Numerics;
using System.Runtime.CompilerServices;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>A transform as position, rotation and one uniform scale.</summary>
internal readonly struct Pose3D
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly Quaternion Inverse;
    public readonly float Scale;
    public readonly float InverseScale;

    // Most colliders (a planet, say) are never turned; their rays skip the quaternion products.
    public readonly bool Unrotated;

    public Pose3D(Vector3 position, Quaternion rotation, float scale)
    {
        Position = position;
        Rotation = rotation;
        Inverse = Quaternion.Conjugate(rotation);
        Scale = scale;
        InverseScale = 1f / scale;
        Unrotated = rotation == Quaternion.Identity;
    }

    public static Pose3D From(Transform transform)
    {
        // The game scales uniformly; a zero scale shrinks the shape to a point rather than dividing by zero.
        var scale = MathF.Max(MathF.Abs(transform.LossyScale.X), 1e-6f);
        return new Pose3D(transform.Position, transform.Rotation, scale);
    }

    public Vector3 ToWorld(Vector3 local) => Position + (Vector3.Transform(local, Rotation) * Scale);

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Position, Inverse) / Scale;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 DirectionToWorld(Vector3 local) => Unrotated ? local : Vector3.Transform(local, Rotation);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 DirectionToLocal(Vector3 world) => Unrotated ? world : Vector3.Transform(world, Inverse);
}
