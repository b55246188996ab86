/*
 * Converts points and directions between a collider's local plane and the world's x, y plane. From
 * reduces a 3D transform to a position, a turn and one scale; points use all three, directions
 * only the turn.
 */
using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>A transform flattened to the map plane: position x, y, rotation about z, uniform scale.</summary>
internal readonly struct Pose2D
{
    public readonly Vector2 Position;
    public readonly float Cos;
    public readonly float Sin;
    public readonly float Scale;

    public Pose2D(Vector2 position, float cos, float sin, float scale)
    {
        Position = position;
        Cos = cos;
        Sin = sin;
        Scale = scale;
    }

    public bool IsIdentity => Position == Vector2.Zero && Cos == 1f && Sin == 0f && Scale == 1f;

    public static Pose2D From(Transform transform)
    {
        var p = transform.Position;
        // The turn is read from where the local x axis lands, with its z part dropped. If that
        // axis points almost straight along z no angle can be read, and the turn stays at zero.
        var right = Vector3.Transform(Vector3.UnitX, transform.Rotation);
        var len = MathF.Sqrt((right.X * right.X) + (right.Y * right.Y));
        float cos = 1f, sin = 0f;
        if (len > 1e-6f)
        {
            cos = right.X / len;
            sin = right.Y / len;
        }

        // A zero scale would make the inverse blow up; such a collider shrinks to a point instead.
        var scale = MathF.Max(MathF.Abs(transform.LossyScale.X), 1e-6f);
        return new Pose2D(new Vector2(p.X, p.Y), cos, sin, scale);
    }

    /// <summary>
    /// Rotates, scales, then moves. With position (10, 0), a quarter turn and scale 2, local (1, 0)
    /// becomes (10, 2).
    /// </summary>
    public Vector2 ToWorld(Vector2 local) =>
        Position + (new Vector2((local.X * Cos) - (local.Y * Sin), (local.X * Sin) + (local.Y * Cos)) * Scale);

    /// <summary>
    /// Undoes ToWorld in reverse order; the rotation is inverted by flipping the sign of Sin.
    /// </summary>
    public Vector2 ToLocal(Vector2 world)
    {
        var v = (world - Position) / Scale;
        return new Vector2((v.X * Cos) + (v.Y * Sin), (-v.X * Sin) + (v.Y * Cos));
    }

    /// <summary>
    /// Leaves out position and scale, so a unit vector keeps its length.
    /// </summary>
    public Vector2 DirectionToWorld(Vector2 local) => new((local.X * Cos) - (local.Y * Sin), (local.X * Sin) + (local.Y * Cos));

    public Vector2 DirectionToLocal(Vector2 world) => new((world.X * Cos) + (world.Y * Sin), (-world.X * Sin) + (world.Y * Cos));
}
