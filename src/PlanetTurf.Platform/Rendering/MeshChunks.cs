namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// Splits a triangle list into parts whose vertices fit 16-bit indices, each vertex uploaded once per part
/// it is used in, for back ends that draw with 16-bit index buffers.
/// </summary>
public static class MeshChunks
{
    public const int MaxVertices16 = 65535;

    /// <summary>One part: the mesh's vertex ids it uses (none = all of them, in order) and its local triangle list.</summary>
    public sealed record Chunk(int[]? Vertices, ushort[] Indices);

    /// <summary>
    /// A mesh of at most <paramref name="maxVertices"/> vertices is one part that keeps its own numbering;
    /// a bigger one is cut between triangles whenever the next triangle would bring in one vertex too many.
    /// Triangles naming a vertex outside 0..vertexCount-1 are dropped, as is a trailing partial triangle.
    /// </summary>
    public static List<Chunk> Split(ReadOnlySpan<int> triangles, int vertexCount, int maxVertices = MaxVertices16)
    {
        var chunks = new List<Chunk>();
        var usable = triangles.Length - (triangles.Length % 3);
        if (vertexCount <= 0 || usable == 0)
        {
            return chunks;
        }

        if (vertexCount <= maxVertices)
        {
            var indices = new List<ushort>(usable);
            for (var i = 0; i < usable; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                if (Valid(a, vertexCount) && Valid(b, vertexCount) && Valid(c, vertexCount))
                {
                    indices.Add((ushort)a);
                    indices.Add((ushort)b);
                    indices.Add((ushort)c);
                }
            }

            if (indices.Count > 0)
            {
                chunks.Add(new Chunk(null, [.. indices]));
            }

            return chunks;
        }

        var local = new int[vertexCount];
        Array.Fill(local, -1);
        var used = new List<int>();
        var part = new List<ushort>();
        for (var i = 0; i < usable; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if (!Valid(a, vertexCount) || !Valid(b, vertexCount) || !Valid(c, vertexCount))
            {
                continue;
            }

            var fresh = (local[a] < 0 ? 1 : 0) + (local[b] < 0 && b != a ? 1 : 0) + (local[c] < 0 && c != a && c != b ? 1 : 0);
            if (used.Count + fresh > maxVertices)
            {
                Flush(chunks, used, part, local);
            }

            part.Add(Local(a, local, used));
            part.Add(Local(b, local, used));
            part.Add(Local(c, local, used));
        }

        if (part.Count > 0)
        {
            Flush(chunks, used, part, local);
        }

        return chunks;
    }

    /// <summary>Room for growth so a mesh that gains a little every frame is not re-allocated every frame.</summary>
    public static int GrowCapacity(int needed) => needed <= 0 ? 0 : Math.Max(64, needed + (needed / 2));

    private static bool Valid(int index, int count) => (uint)index < (uint)count;

    private static ushort Local(int global, int[] local, List<int> used)
    {
        if (local[global] < 0)
        {
            local[global] = used.Count;
            used.Add(global);
        }

        return (ushort)local[global];
    }

    private static void Flush(List<Chunk> chunks, List<int> used, List<ushort> part, int[] local)
    {
        chunks.Add(new Chunk([.. used], [.. part]));
        foreach (var v in used)
        {
            local[v] = -1;
        }

        used.Clear();
        part.Clear();
    }
}
