using System.Runtime.CompilerServices;
using PlanetTurf.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>GPU copies of game meshes, uploaded again when a mesh's version changes.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly ConditionalWeakTable<Mesh, Entry> _entries = [];
    private readonly List<Entry> _all = [];

    /// <summary>The uploaded parts of a mesh (split in chunks that fit 16-bit indices).</summary>
    public IReadOnlyList<RlMesh> Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
            _all.Add(entry);
        }

        if (entry.Version != mesh.Version)
        {
            entry.Release();
            Upload(mesh, entry);
            entry.Version = mesh.Version;
        }

        entry.LastUsedFrame = Frame;
        return entry.Parts;
    }

    public long Frame { get; set; }

    /// <summary>Frees meshes nobody drew for a while (their game mesh was dropped or pooled).</summary>
    public void Collect()
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (Frame - _all[i].LastUsedFrame > 300)
            {
                _all[i].Release();
                _all[i].Version = -1;
                _all.RemoveAt(i);
            }
        }
    }

    private static unsafe void Upload(Mesh mesh, Entry entry)
    {
        var tris = mesh.Triangles;
        var verts = mesh.Vertices;
        if (verts.Length == 0 || tris.Length < 3)
        {
            return;
        }

        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var tangents = mesh.Tangents;
        // Un-indexed chunks: simple, and no 65k vertex limit for big territory meshes.
        const int maxTrisPerChunk = 20000;
        var triCount = tris.Length / 3;
        for (var start = 0; start < triCount; start += maxTrisPerChunk)
        {
            var count = Math.Min(maxTrisPerChunk, triCount - start);
            var rl = new RlMesh(count * 3, count);
            rl.AllocVertices();
            rl.AllocNormals();
            rl.AllocTexCoords();
            rl.AllocColors();
            if (tangents.Length > 0)
            {
                rl.AllocTangents();
            }

            var pv = rl.VerticesAs<float>();
            var pn = rl.NormalsAs<float>();
            var pt = rl.TexCoordsAs<float>();
            var pc = rl.ColorsAs<byte>();
            var pg = tangents.Length > 0 ? rl.TangentsAs<float>() : default;
            for (var t = 0; t < count; t++)
            {
                var baseIndex = (start + t) * 3;
                for (var k = 0; k < 3; k++)
                {
                    // Mirroring z flips handedness: swap the last two corners to keep faces front.
                    var src = tris[baseIndex + (k == 0 ? 0 : 3 - k)];
                    var dst = (t * 3) + k;
                    var p = verts[src];
                    pv[(dst * 3) + 0] = p.X;
                    pv[(dst * 3) + 1] = p.Y;
                    pv[(dst * 3) + 2] = -p.Z;
                    var n = src < normals.Length ? normals[src] : System.Numerics.Vector3.UnitY;
                    pn[(dst * 3) + 0] = n.X;
                    pn[(dst * 3) + 1] = n.Y;
                    pn[(dst * 3) + 2] = -n.Z;
                    var u = src < uv.Length ? uv[src] : default;
                    pt[(dst * 2) + 0] = u.X;
                    pt[(dst * 2) + 1] = u.Y;
                    if (tangents.Length > 0)
                    {
                        var g = src < tangents.Length ? tangents[src] : default;
                        pg[(dst * 4) + 0] = g.X;
                        pg[(dst * 4) + 1] = g.Y;
                        pg[(dst * 4) + 2] = -g.Z;
                        pg[(dst * 4) + 3] = g.W;
                    }

                    var c = src < colors.Length ? colors[src] : Mathx.Color.White;
                    pc[(dst * 4) + 0] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
                    pc[(dst * 4) + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
                    pc[(dst * 4) + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
                    pc[(dst * 4) + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
                }
            }

            RL.UploadMesh(ref rl, mesh.Dynamic);
            entry.Parts.Add(rl);
        }
    }

    public void Dispose()
    {
        foreach (var e in _all)
        {
            e.Release();
        }

        _all.Clear();
    }

    private sealed class Entry
    {
        public List<RlMesh> Parts { get; } = [];

        public int Version { get; set; } = -1;

        public long LastUsedFrame { get; set; }

        public void Release()
        {
            foreach (var p in Parts)
            {
                RL.UnloadMesh(p);
            }

            Parts.Clear();
        }
    }
}
