using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Content.Planets;

/// <summary>
/// Builds a body mesh as a deformed UV sphere whose texture coordinates unwrap it onto the map: a seam
/// column at u = 0 and its copy at u = 1, one vertex per segment at each pole (v = 0 and v = 1), rings at
/// v = j / rings so that an even ring count puts a row exactly at v = 0.5. Front faces point outward.
/// </summary>
public static class UvSphereBuilder
{
    public static Mesh Build(string name, BodyShape shape, int segments, int rings)
    {
        if (segments < 3 || rings < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), "A body needs at least 3 segments and 2 rings");
        }

        var ringRows = rings - 1;
        var columns = segments + 1;
        var vertexCount = (columns * ringRows) + (2 * segments);
        var positions = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var weld = new int[vertexCount];

        // shapes are pure functions of (u, v): rings evaluate in parallel and still give the same bits
        Parallel.For(1, ringRows + 1, j =>
        {
            var v = j / (float)rings;
            for (var i = 0; i <= segments; i++)
            {
                var index = RingIndex(i, j, columns);
                var u = i / (float)segments;
                uv[index] = new Vector2(u, v);
                // the seam's two columns are one line on the body: same positions to the bit
                positions[index] = i == segments ? positions[RingIndex(0, j, columns)] : shape.Evaluate(u, v);
                weld[index] = RingIndex(i % segments, j, columns);
            }
        });

        var south = shape.Evaluate(0f, 0f);
        var north = shape.Evaluate(0f, 1f);
        var southStart = columns * ringRows;
        var northStart = southStart + segments;
        for (var i = 0; i < segments; i++)
        {
            var u = (i + 0.5f) / segments;
            positions[southStart + i] = south;
            uv[southStart + i] = new Vector2(u, 0f);
            weld[southStart + i] = southStart;
            positions[northStart + i] = north;
            uv[northStart + i] = new Vector2(u, 1f);
            weld[northStart + i] = northStart;
        }

        var triangles = new List<int>(segments * rings * 6);
        for (var i = 0; i < segments; i++)
        {
            triangles.Add(southStart + i);
            triangles.Add(RingIndex(i + 1, 1, columns));
            triangles.Add(RingIndex(i, 1, columns));
        }

        for (var j = 1; j < ringRows; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = RingIndex(i, j, columns);
                var b = RingIndex(i + 1, j, columns);
                var c = RingIndex(i + 1, j + 1, columns);
                var d = RingIndex(i, j + 1, columns);
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
                triangles.Add(a);
                triangles.Add(c);
                triangles.Add(d);
            }
        }

        for (var i = 0; i < segments; i++)
        {
            triangles.Add(northStart + i);
            triangles.Add(RingIndex(i, ringRows, columns));
            triangles.Add(RingIndex(i + 1, ringRows, columns));
        }

        var tris = triangles.ToArray();
        Center(positions);
        if (SignedVolume(positions, tris) < 0f)
        {
            for (var t = 0; t < tris.Length; t += 3)
            {
                (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
            }
        }

        var mesh = new Mesh(name)
        {
            Vertices = positions,
            Uv = uv,
            Triangles = tris,
            Normals = WeldedNormals(positions, tris, weld),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Six times the enclosed volume; positive when the front faces point outward.</summary>
    public static float SignedVolume(Vector3[] positions, int[] triangles)
    {
        var sum = 0.0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            sum += Vector3.Dot(positions[triangles[t]], Vector3.Cross(positions[triangles[t + 1]], positions[triangles[t + 2]]));
        }

        return (float)sum;
    }

    private static int RingIndex(int i, int j, int columns) => ((j - 1) * columns) + i;

    // Box centre to the origin, largest distance from it to 1: "about unit radius" for every shape.
    private static void Center(Vector3[] positions)
    {
        var bounds = Bounds.FromPoints(positions);
        var centre = bounds.Center;
        var reach = 0f;
        foreach (var p in positions)
        {
            reach = MathF.Max(reach, (p - centre).Length());
        }

        var scale = reach > 0f ? 1f / reach : 1f;
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = (positions[i] - centre) * scale;
        }
    }

    // Seam copies and pole vertices share one normal, so the body shades without a visible seam.
    private static Vector3[] WeldedNormals(Vector3[] positions, int[] triangles, int[] weld)
    {
        var sums = new Vector3[positions.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[weld[a]] += n;
            sums[weld[b]] += n;
            sums[weld[c]] += n;
        }

        var normals = new Vector3[positions.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = MathUtil.NormalizeSafe(sums[weld[i]]);
        }

        return normals;
    }
}
