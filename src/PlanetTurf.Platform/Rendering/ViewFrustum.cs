using System.Numerics;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// What a camera can see, for leaving out objects before they are submitted: a sphere test against the
/// camera's near, far and four side planes in its own frame (+z forward).
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _position;
    private readonly Quaternion _toLocal;
    private readonly float _near;
    private readonly float _far;
    private readonly bool _orthographic;

    // half extents per unit depth (perspective) or in world units (orthographic)
    private readonly float _halfX;
    private readonly float _halfY;

    // the side planes' normalising factors: 1 / sqrt(1 + tan²)
    private readonly float _normX;
    private readonly float _normY;

    public ViewFrustum(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far, bool orthographic = false, float orthographicSize = 5f)
    {
        _position = position;
        _toLocal = Quaternion.Inverse(Quaternion.Normalize(rotation));
        _near = near;
        _far = far;
        _orthographic = orthographic;
        if (orthographic)
        {
            _halfY = orthographicSize;
            _halfX = orthographicSize * aspect;
            _normX = _normY = 1f;
        }
        else
        {
            _halfY = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            _halfX = _halfY * aspect;
            _normX = 1f / MathF.Sqrt(1f + (_halfX * _halfX));
            _normY = 1f / MathF.Sqrt(1f + (_halfY * _halfY));
        }
    }

    public static ViewFrustum Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        return new ViewFrustum(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip, camera.Orthographic, camera.OrthographicSize);
    }

    /// <summary>False only when the whole sphere lies outside one of the planes.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - _position, _toLocal);
        if (p.Z < _near - radius || p.Z > _far + radius)
        {
            return false;
        }

        if (_orthographic)
        {
            return MathF.Abs(p.X) <= _halfX + radius && MathF.Abs(p.Y) <= _halfY + radius;
        }

        // signed distance to the plane x = z * halfX is (|x| - z * halfX) * normX
        return ((MathF.Abs(p.X) - (p.Z * _halfX)) * _normX) <= radius
            && ((MathF.Abs(p.Y) - (p.Z * _halfY)) * _normY) <= radius;
    }

    /// <summary>
    /// How big a sphere looks: its radius as a share of half the view's height (1 fills the view from the
    /// centre to the top edge); a sphere round the eye or behind it counts as filling the view.
    /// </summary>
    public float ApparentSize(Vector3 center, float radius)
    {
        if (_orthographic)
        {
            return radius / MathF.Max(1e-6f, _halfY);
        }

        var depth = Vector3.Transform(center - _position, _toLocal).Z;
        return depth <= radius ? float.PositiveInfinity : radius / (depth * _halfY);
    }

    /// <summary>The sphere round a local box placed by a matrix (scale included), for <see cref="Intersects"/>.</summary>
    public static (Vector3 Center, float Radius) BoundingSphere(Bounds local, Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(local.Center, localToWorld);
        var e = local.Extents;
        // the longest axis's scale bounds how far any corner can move from the centre
        var sx = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length();
        var sy = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length();
        var sz = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length();
        var scale = MathF.Max(sx, MathF.Max(sy, sz));
        return (center, e.Length() * scale);
    }
}
