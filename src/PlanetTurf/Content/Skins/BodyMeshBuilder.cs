/*
 * Gathers simple round shapes into growing vertex and triangle lists and copies them into a mesh
 * at the end. Each shape call scales its side counts by the detail factor, appends its vertices,
 * connects them by index and returns the builder for chaining. Winding is settled in one place, by
 * comparing each triangle with the centre of its part, so shape code need not care about corner
 * order.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Content.Skins;

/// <summary>Collects coloured convex parts (ellipsoids, cones, discs) into one vertex-coloured mesh.</summary>
internal sealed class BodyMeshBuilder(float detail = 1f)
{
    /// <summary>
    /// The four vertex lists run in step: entry i of each describes vertex i, and _triangles holds
    /// indices into them in threes.
    /// </summary>
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    /// <summary>An ellipsoid of radii <paramref name="radii"/> around <paramref name="center"/>, optionally turned.</summary>
    public BodyMeshBuilder Ellipsoid(Vector3 center, Vector3 radii, Color color, int columns = 16, int rows = 10, Quaternion? rotation = null)
    {
        var turn = rotation ?? Quaternion.Identity;
        columns = Scaled(columns, 5);
        rows = Scaled(rows, 3);
        var start = _vertices.Count;
        for (var r = 0; r <= rows; r++)
        {
            var theta = MathF.PI * r / rows;
            // The last column repeats the first position with u = 1, so 16 columns by 10 rows give
            // 17 * 11 = 187 vertices.
            for (var c = 0; c <= columns; c++)
            {
                var phi = 2f * MathF.PI * c / columns;
                var unit = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var local = unit * radii;
                // Dividing by the radii, not multiplying, gives the true normal of a stretched
                // sphere, so no radius may be zero.
                Add(center + Vector3.Transform(local, turn), Vector3.Normalize(Vector3.Transform(unit / radii, turn)), color, new Vector2((float)c / columns, (float)r / rows));
            }
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = start + (r * (columns + 1)) + c;
                var b = a + 1;
                var d = a + columns + 1;
                var e = d + 1;
                // In the first and last rows one triangle of each pair collapses at the pole, and
                // Triangle drops it.
                Triangle(a, b, d, center);
                Triangle(b, e, d, center);
            }
        }

        return this;
    }

    /// <summary>A cone standing on its base circle (centre <paramref name="baseCenter"/>) with its tip at <paramref name="tip"/>.</summary>
    public BodyMeshBuilder Cone(Vector3 baseCenter, float radius, Vector3 tip, Color color, int segments = 16) =>
        Frustum(baseCenter, radius, tip, 0f, color, segments);

    /// <summary>A closed truncated cone (a cylinder when both radii match, a disc when it is flat).</summary>
    public BodyMeshBuilder Frustum(Vector3 baseCenter, float baseRadius, Vector3 topCenter, float topRadius, Color color, int segments = 16)
    {
        // At detail 0.6, 16 sides become round(9.6) = 10, while 5 sides stay 5 because the floor
        // beats round(3) = 3.
        segments = Scaled(segments, 5);
        var axis = MathUtil.NormalizeSafe(topCenter - baseCenter);
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitY;
        }

        // A nearly vertical axis shrinks the cross product with Y towards zero, so X serves as the
        // side direction there.
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var other = Vector3.Cross(axis, side);
        var middle = (baseCenter + topCenter) * 0.5f;
        var bottomHub = Add(baseCenter, -axis, color, Vector2.Zero);
        var topHub = Add(topCenter, axis, color, Vector2.One);
        // Read after both hubs are added: from here rim vertices alternate bottom and top, which
        // the index arithmetic below relies on.
        var first = _vertices.Count;
        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            var dir = (side * MathF.Cos(a)) + (other * MathF.Sin(a));
            Add(baseCenter + (dir * baseRadius), dir, color, new Vector2((float)i / segments, 0f));
            Add(topCenter + (dir * topRadius), dir, color, new Vector2((float)i / segments, 1f));
        }

        for (var i = 0; i < segments; i++)
        {
            var b0 = first + (2 * i);
            var t0 = b0 + 1;
            var b1 = first + (2 * ((i + 1) % segments));
            var t1 = b1 + 1;
            Triangle(b0, b1, t0, middle);
            Triangle(b1, t1, t0, middle);
            Triangle(bottomHub, b0, b1, middle);
            // At a cone's tip the top rim points coincide, so there is no cap to fill.
            if (topRadius > 0f)
            {
                Triangle(topHub, t0, t1, middle);
            }
        }

        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _vertices],
            Normals = [.. _normals],
            Colors = [.. _colors],
            Uv = [.. _uv],
            Triangles = [.. _triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    // a coarser copy keeps enough sides that a part still reads as round
    private int Scaled(int count, int least) => Math.Max(Math.Min(count, least), (int)MathF.Round(count * detail));

    private int Add(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    // Every part is convex: wind each triangle so its front side faces away from the part's centre.
    private void Triangle(int a, int b, int c, Vector3 partCenter)
    {
        var pa = _vertices[a];
        var n = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        // The length of n is twice the triangle's area; a sliver this thin has no usable direction
        // to wind by.
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        var centroid = (pa + _vertices[b] + _vertices[c]) / 3f;
        // The test holds only while partCenter lies inside a convex part.
        if (Vector3.Dot(n, centroid - partCenter) < 0f)
        {
            (b, c) = (c, b);
        }

        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }
}
