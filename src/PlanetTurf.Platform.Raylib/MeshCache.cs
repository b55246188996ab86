/*
 * Turns game meshes into raylib meshes on the GPU and keeps them in step with later edits. Get
 * looks up the mesh's entry, compares version numbers and, on a mismatch, tries the cheapest route
 * first: rewriting the changed tail, then rewriting everything within the existing buffers, then
 * releasing and uploading afresh. The caller advances Frame and calls Collect to free entries that
 * have gone undrawn; a later Get brings such an entry back through a full upload. The upload and
 * both rewrite routes share one convention, z negated and two corners of each triangle swapped,
 * and must change together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using PlanetTurf.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// GPU copies of game meshes: each vertex uploaded once with a 16-bit index buffer (big meshes in several
/// parts). A dynamic mesh that still fits its buffers is rewritten in place; it is re-allocated, with room
/// to grow, only when it outgrows them.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Keys are held weakly, so caching a mesh doesn't keep it alive. GPU memory isn't freed by the
    /// garbage collector, which is why _all also holds each tracked entry strongly: Collect can
    /// still release the buffers after the game mesh is gone.
    /// </summary>
    private readonly ConditionalWeakTable<Mesh, Entry> _entries = [];
    private readonly List<Entry> _all = [];

    /// <summary>
    /// Set from outside. Get stamps entries with it and Collect measures their age against it, so
    /// nothing ages out while it stands still.
    /// </summary>
    public long Frame { get; set; }

    /// <summary>Full uploads and in-place rewrites since start, for the frame report.</summary>
    public int Uploads { get; private set; }

    public int InPlaceUpdates { get; private set; }

    /// <summary>
    /// Tail-only rewrites by TryUpdateRange, counted apart from InPlaceUpdates.
    /// </summary>
    public int RangeUpdates { get; private set; }

    /// <summary>The uploaded parts of a mesh.</summary>
    public IReadOnlyList<RlMesh> Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
            _all.Add(entry);
        }
        else if (entry.Collected)
        {
            // a pooled mesh drawn again after it was let go: tracked again, so it is freed again later
            entry.Collected = false;
            _all.Add(entry);
        }

        // A new or collected entry holds version -1 and has no parts, so both rewrite routes turn
        // it down and it gets a full upload.
        if (entry.Version != mesh.Version)
        {
            // Order matters: the range route needs the version the buffers were last written at,
            // so entry.Version is only moved on after one of the routes has finished.
            if (mesh.Dynamic && TryUpdateRange(mesh, entry))
            {
                RangeUpdates++;
            }
            else if (mesh.Dynamic && TryUpdateInPlace(mesh, entry))
            {
                InPlaceUpdates++;
            }
            else
            {
                entry.Release();
                Upload(mesh, entry);
                Uploads++;
            }

            entry.Version = mesh.Version;
        }

        entry.LastUsedFrame = Frame;
        // This is the entry's own list, not a copy; a later full upload or Collect empties it, so
        // callers should fetch it again rather than hold on to it.
        return entry.Parts;
    }

    /// <summary>Frees meshes nobody drew for a while (their game mesh was dropped or pooled).</summary>
    public void Collect()
    {
        // Runs backwards because RemoveAt shifts the later items down; going forwards would skip
        // the one after each removal.
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            // An entry last used at frame 100 survives at frame 400 and is freed at 401.
            if (Frame - _all[i].LastUsedFrame > 300)
            {
                _all[i].Release();
                _all[i].Version = -1;
                _all[i].Collected = true;
                _all.RemoveAt(i);
            }
        }
    }

    private static void Upload(Mesh mesh, Entry entry)
    {
        var verts = mesh.Vertices;
        var chunks = MeshChunks.Split(mesh.Triangles, verts.Length);
        var tangents = mesh.Tangents.Length > 0;
        // The tangent buffer exists only if it was allocated here, so a mesh that later gains or
        // loses tangents must go through a full upload; both rewrite routes check this flag.
        entry.HasTangents = tangents;
        foreach (var chunk in chunks)
        {
            // A null Vertices means the part uses the mesh's vertices in their own order;
            // otherwise it maps each part vertex to a mesh vertex.
            var vertexCount = chunk.Vertices?.Length ?? verts.Length;
            var indexCount = chunk.Indices.Length;

            // only a single-part dynamic mesh is rewritten in place, so only it gets room to grow
            var roomy = mesh.Dynamic && chunks.Count == 1;
            var vertexCapacity = roomy ? MeshChunks.GrowCapacity(vertexCount) : vertexCount;
            var triangleCapacity = (roomy ? MeshChunks.GrowCapacity(indexCount) : indexCount) / 3;
            // The counts given here size both the allocations and the upload, so they are
            // capacities rather than the numbers in use.
            var rl = new RlMesh(vertexCapacity, triangleCapacity);
            rl.AllocVertices();
            rl.AllocNormals();
            rl.AllocTexCoords();
            rl.AllocColors();
            rl.AllocIndices();
            if (tangents)
            {
                rl.AllocTangents();
            }

            FillVertices(mesh, chunk.Vertices, vertexCount, ref rl);
            FillIndices(chunk.Indices, ref rl);
            RL.UploadMesh(ref rl, mesh.Dynamic);
            // Lowered only after the upload, so the buffers keep their full capacity while drawing
            // stops at the triangles really filled in.
            rl.TriangleCount = indexCount / 3;
            entry.Parts.Add(rl);
            entry.VertexCapacity = vertexCapacity;
            entry.TriangleCapacity = triangleCapacity;
        }

        // Rewriting in place needs part vertex i to be mesh vertex i, so one part with a vertex
        // map doesn't qualify.
        entry.SinglePart = chunks.Count == 1 && chunks[0].Vertices is null;
        entry.VertexCount = verts.Length;
        entry.IndexCount = mesh.Triangles.Length;
    }

    /// <summary>
    /// A mesh edited in place from some vertex and index on (a growing trail) rewrites only that tail of
    /// its buffers, without re-splitting its triangles.
    /// </summary>
    private static unsafe bool TryUpdateRange(Mesh mesh, Entry entry)
    {
        var verts = mesh.Vertices;
        var triangles = mesh.Triangles;
        // Equal array lengths let the counts and capacities stand as they are; any change of
        // length is left to TryUpdateInPlace or a full upload.
        if (!entry.SinglePart || entry.Parts.Count != 1 || verts.Length != entry.VertexCount || triangles.Length != entry.IndexCount
            || triangles.Length % 3 != 0 || (mesh.Tangents.Length > 0) != entry.HasTangents
            || !mesh.TryGetChangedRange(entry.Version, out var firstVertex, out var firstIndex))
        {
            return false;
        }

        var n = verts.Length;
        firstVertex = Math.Min(firstVertex, n);
        // Rounded down to the start of a triangle, since the corner swap needs all three corners:
        // a first changed index of 7 becomes 6.
        firstIndex = Math.Min(firstIndex - (firstIndex % 3), triangles.Length);
        // Checked before anything is written, so a refusal leaves the buffers untouched for the
        // next route. The unsigned cast makes negative indices fail the same test.
        for (var i = firstIndex; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)n)
            {
                return false;
            }
        }

        var rl = entry.Parts[0];
        if (firstVertex < n)
        {
            // The second number is the end of the range, not a length, so this fills firstVertex
            // up to n - 1.
            FillVertices(mesh, firstVertex, n, ref rl);
            var count = n - firstVertex;
            // Sizes and offsets are in bytes, while the pointer moves in floats: from vertex 10,
            // the pointer skips 30 floats and the buffer offset is 120 bytes.
            RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexVertices, (float*)rl.Vertices + (firstVertex * 3), count * 3 * sizeof(float), firstVertex * 3 * sizeof(float));
            RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexNormals, (float*)rl.Normals + (firstVertex * 3), count * 3 * sizeof(float), firstVertex * 3 * sizeof(float));
            RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexTexCoords, (float*)rl.TexCoords + (firstVertex * 2), count * 2 * sizeof(float), firstVertex * 2 * sizeof(float));
            RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexColors, (byte*)rl.Colors + (firstVertex * 4), count * 4, firstVertex * 4);
            if (entry.HasTangents)
            {
                RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexTangents, (float*)rl.Tangents + (firstVertex * 4), count * 4 * sizeof(float), firstVertex * 4 * sizeof(float));
            }
        }

        if (firstIndex < triangles.Length)
        {
            // Must apply the same corner swap as FillIndices, or the rewritten tail would face the
            // other way from the rest.
            var pi = (ushort*)rl.Indices;
            for (var i = firstIndex; i + 2 < triangles.Length; i += 3)
            {
                pi[i] = (ushort)triangles[i];
                pi[i + 1] = (ushort)triangles[i + 2];
                pi[i + 2] = (ushort)triangles[i + 1];
            }

            RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexIndices, pi + firstIndex, (triangles.Length - firstIndex) * sizeof(ushort), firstIndex * sizeof(ushort));
        }

        entry.Parts[0] = rl;
        return true;
    }

    /// <summary>
    /// Handles edits that change the array lengths, as long as the result still fits the capacities
    /// set by Upload. Every check comes before the first write, so returning false leaves the entry
    /// as it was.
    /// </summary>
    private static unsafe bool TryUpdateInPlace(Mesh mesh, Entry entry)
    {
        var verts = mesh.Vertices;
        if (!entry.SinglePart || entry.Parts.Count != 1 || verts.Length > entry.VertexCapacity || verts.Length > MeshChunks.MaxVertices16
            || (mesh.Tangents.Length > 0) != entry.HasTangents)
        {
            return false;
        }

        // The triangles may be quite different now, so they are split again to confirm that they
        // still form a single part.
        var chunks = MeshChunks.Split(mesh.Triangles, verts.Length);
        if (chunks.Count != 1 || chunks[0].Indices.Length / 3 > entry.TriangleCapacity)
        {
            return false;
        }

        var rl = entry.Parts[0];
        var indices = chunks[0].Indices;
        FillVertices(mesh, null, verts.Length, ref rl);
        FillIndices(indices, ref rl);
        var n = verts.Length;
        // Recorded so that the next TryUpdateRange compares against what the buffers now hold.
        entry.VertexCount = n;
        entry.IndexCount = mesh.Triangles.Length;
        RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexVertices, rl.Vertices, n * 3 * sizeof(float), 0);
        RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexNormals, rl.Normals, n * 3 * sizeof(float), 0);
        RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexTexCoords, rl.TexCoords, n * 2 * sizeof(float), 0);
        RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexColors, rl.Colors, n * 4, 0);
        if (entry.HasTangents)
        {
            RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexTangents, rl.Tangents, n * 4 * sizeof(float), 0);
        }

        RL.UpdateMeshBuffer(rl, RlMesh.VboIdIndexIndices, rl.Indices, indices.Length * sizeof(ushort), 0);
        // Leftover indices past the new end stay in the buffer but aren't drawn: with room for 200
        // triangles and 120 in use, 720 bytes are rewritten and the last 80 triangles are ignored.
        rl.TriangleCount = indices.Length / 3;
        // RlMesh is a struct, so the new triangle count is lost unless the copy is stored back.
        entry.Parts[0] = rl;
        return true;
    }

    /// <summary>Writes the part's vertices in OpenGL's frame: z mirrored (the corners are swapped in <see cref="FillIndices"/>).</summary>
    private static void FillVertices(Mesh mesh, int[]? map, int count, ref RlMesh rl) => FillVertices(mesh, map, 0, count, ref rl);

    private static void FillVertices(Mesh mesh, int from, int count, ref RlMesh rl) => FillVertices(mesh, null, from, count, ref rl);

    /// <summary>
    /// Fills part vertices from up to, but not including, count. Attribute arrays shorter than the
    /// vertex array are allowed: missing normals point up, missing UVs and tangents are zero and
    /// missing colours are white.
    /// </summary>
    private static unsafe void FillVertices(Mesh mesh, int[]? map, int from, int count, ref RlMesh rl)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var tangents = mesh.Tangents;
        var pv = (float*)rl.Vertices;
        var pn = (float*)rl.Normals;
        var pt = (float*)rl.TexCoords;
        var pc = (byte*)rl.Colors;
        var pg = (float*)rl.Tangents;
        for (var i = from; i < count; i++)
        {
            var src = map is null ? i : map[i];
            var p = verts[src];
            pv[(i * 3) + 0] = p.X;
            pv[(i * 3) + 1] = p.Y;
            pv[(i * 3) + 2] = -p.Z;
            var nrm = src < normals.Length ? normals[src] : Vector3.UnitY;
            pn[(i * 3) + 0] = nrm.X;
            pn[(i * 3) + 1] = nrm.Y;
            pn[(i * 3) + 2] = -nrm.Z;
            var u = src < uv.Length ? uv[src] : default;
            pt[(i * 2) + 0] = u.X;
            pt[(i * 2) + 1] = u.Y;
            // Null when the mesh had no tangents at upload, as AllocTangents was then not called.
            if (pg != null)
            {
                var g = src < tangents.Length ? tangents[src] : default;
                pg[(i * 4) + 0] = g.X;
                pg[(i * 4) + 1] = g.Y;
                pg[(i * 4) + 2] = -g.Z;
                pg[(i * 4) + 3] = g.W;
            }

            var c = src < colors.Length ? colors[src] : Mathx.Color.White;
            // Clamped first so that out-of-range colours can't wrap in the byte cast, which drops
            // the fraction: 0.5 gives 127 and 2.0 gives 255.
            pc[(i * 4) + 0] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
            pc[(i * 4) + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
            pc[(i * 4) + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
            pc[(i * 4) + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
        }
    }

    /// <summary>Mirroring z flips handedness: the last two corners swap to keep faces front.</summary>
    private static unsafe void FillIndices(ushort[] indices, ref RlMesh rl)
    {
        var pi = (ushort*)rl.Indices;
        // Corners (0, 1, 2) are written as (0, 2, 1); one or two leftover indices at the end are
        // skipped.
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            pi[i] = indices[i];
            pi[i + 1] = indices[i + 2];
            pi[i + 2] = indices[i + 1];
        }
    }

    public void Dispose()
    {
        // Collected entries are missing from this list, but Collect has already released them.
        foreach (var e in _all)
        {
            e.Release();
        }

        _all.Clear();
    }

    private sealed class Entry
    {
        public List<RlMesh> Parts { get; } = [];

        /// <summary>
        /// The mesh version the buffers match; -1 means nothing usable is uploaded.
        /// </summary>
        public int Version { get; set; } = -1;

        public long LastUsedFrame { get; set; }

        /// <summary>Released by <see cref="Collect"/> and no longer tracked.</summary>
        public bool Collected { get; set; }

        /// <summary>
        /// Room in the buffers, in vertices; Upload overwrites it for each part, so it is
        /// meaningful only while SinglePart is true.
        /// </summary>
        public int VertexCapacity { get; set; }

        public int TriangleCapacity { get; set; }

        public bool SinglePart { get; set; }

        public bool HasTangents { get; set; }

        /// <summary>Lengths of the mesh's vertex and index arrays when last written.</summary>
        public int VertexCount { get; set; }

        public int IndexCount { get; set; }

        public void Release()
        {
            foreach (var p in Parts)
            {
                RL.UnloadMesh(p);
            }

            // Emptied so that a second Release can't unload the same buffers twice.
            Parts.Clear();
            SinglePart = false;
        }
    }
}
