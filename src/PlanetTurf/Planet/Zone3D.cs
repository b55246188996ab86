/*
 * Builds the slab of one territory from its outline. Generate sets up renderers, materials and
 * pooled meshes, then calls RefreshMesh, which builds the walls at once and starts the
 * triangulation of the top. The result comes to OnTopSurface, which repairs a self-crossing
 * outline if needed, fills body_msh, measures the area and only then calls back. RefreshMesh
 * relies on the zone and meshes that Generate stores, so Generate must come first. The public
 * vertex, normal, triangle and colour lists hold wall data only, while the top uses its own
 * arrays.
 */
using System.Collections;
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Geometry;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Planet;

/// <summary>
/// One territory shown on the planet: a top surface one displacement above the ground, walls down to
/// the ground with a collider, and a minimap copy for the human player. The walls are built at once;
/// the top comes back from the threaded triangulation.
/// </summary>
public sealed partial class Zone3D : Component
{
    public const string TopShader = "ZoneTop";
    public const string WallShader = "ZoneSide";
    public const string MinimapShader = "MinimapZone";
    public const string WallLayerName = "Zone3D";
    public const string MinimapLayerName = "MinimapZone";
    public const string PlanetLayerName = "Planet";

    private FlatZone? _flatZone;
    /// <summary>
    /// The zone that this one replaces. DestroyOld removes it when the appear animation ends or
    /// when this zone itself is destroyed.
    /// </summary>
    public Zone3D? oldZone;
    /// <summary>
    /// Area of the lifted top surface, set in OnTopSurface just before the callback and summed by
    /// WorldMapManager.GetSurfaceSize.
    /// </summary>
    public float surfaceSize;
    public List<Point> planetPoints = [];
    public MeshRenderer? body_renderer;
    public MeshRenderer? side_renderer;
    public SceneObject? side_object;
    public MeshRenderer? minimap_renderer;
    public Color playerColor = Color.White;
    public readonly List<Vector3> vertices = [];
    public readonly List<Vector3> normals = [];
    public readonly List<int> triangles = [];
    public readonly List<Color> colors = [];
    public Mesh? body_msh;
    public Mesh? side_msh;
    public MeshCollider? meshCollider;
    public Tween? animationTween;
    public Tween? destroyTween;

    private Character? _owner;
    /// <summary>
    /// Copy of the outline last sent to triangulation, kept so that Repaired can work from it if
    /// the result reports a self-crossing.
    /// </summary>
    private List<Point>? _meshingOutline;
    private Material? _topMaterial;
    private Material? _wallMaterial;
    private Material? _minimapMaterial;

    public FlatZone? FlatZone => _flatZone;

    public Mesh? Mesh => body_msh;

    public MeshRenderer? BodyFilter => body_renderer;

    public MeshRenderer? SideFilter => side_renderer;

    /// <summary>True once the top surface of the last refresh has arrived.</summary>
    public bool TopReady { get; private set; }

    private static Constants Constants => GameManager.Constants;

    // baked sample points never move: their set is kept with the list, and goes with it
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<List<Point>, TriangulationPoints<Point>> s_freePoints = [];

    public void Generate(FlatZone flatZoneTemp, List<Point> planetPoints, bool isCutted, Action? callback)
    {
        _ = isCutted;
        _flatZone = flatZoneTemp;
        this.planetPoints = planetPoints;
        _owner = flatZoneTemp.Owner;
        // Without an owner or a colour item the current colour stays, which is white unless it was
        // set beforehand.
        playerColor = _owner?.ColorItem?.ZoneColor ?? playerColor;
        var pool = CustomPool.GetOrCreate();
        var shadow = ColorUtils.GetShadowColor(playerColor, Constants.ZoneShadow);

        body_renderer = SceneObject.AddComponent<MeshRenderer>();
        body_renderer.CastShadows = true;
        _topMaterial = pool.GetMaterial(TopShader);
        // Owner id 3 gives 4 and id 0 gives 1; a territory without an owner also gets 1. The walls
        // carry the same value.
        _topMaterial.SetFloat("_Stencil", (_owner?.OwnerId ?? 0) + 1);
        _topMaterial.SetFloat("_StencilComp", 6);
        _topMaterial.SetColor("_Color", playerColor);
        _topMaterial.SetFloat("_Metallic", 0f);
        _topMaterial.SetFloat("_Gloss", 0.469703f);
        _topMaterial.SetColor("_ShadowColor", shadow);
        _topMaterial.SetFloat("_hight", Constants.ZoneDisplacement);
        // Starts at 0, so the slab is not raised until Animation drives this value to 1.
        _topMaterial.SetFloat("_lerp", 0f);
        _topMaterial.SetFloat("_startHight", 0.2f);
        body_renderer.Material = _topMaterial;
        body_msh = pool.GetMesh();
        body_renderer.Mesh = body_msh;

        side_object = new SceneObject("side", Transform) { Layer = Layers.NameToLayer(WallLayerName) };
        side_renderer = side_object.AddComponent<MeshRenderer>();
        side_renderer.CastShadows = false;
        _wallMaterial = pool.GetMaterial(WallShader);
        _wallMaterial.RenderQueue = 2000;

        // a trench's mask writes the owner's value where the player crosses the wall
        _wallMaterial.SetFloat("_Stencil", (_owner?.OwnerId ?? 0) + 1);
        _wallMaterial.SetFloat("_StencilComp", 6);
        _wallMaterial.SetColor("_Color", playerColor);
        _wallMaterial.SetColor("_ShadowColor", shadow);
        // Height and start height of the walls add up to the displacement: with a displacement of
        // 1 they are 0.8 and 0.2. The top has the full displacement as its height.
        _wallMaterial.SetFloat("_hight", Constants.ZoneDisplacement - 0.2f);
        _wallMaterial.SetFloat("_lerp", 0f);
        _wallMaterial.SetFloat("_startHight", 0.2f);
        side_renderer.Material = _wallMaterial;
        side_msh = pool.GetMesh();
        side_renderer.Mesh = side_msh;
        meshCollider = side_object.AddComponent<MeshCollider>();
        // Only the walls collide; the top surface gets no collider.
        meshCollider.SharedMesh = side_msh;

        RefreshMesh(callback);

        if (_owner is not null)
        {
            // Each call subscribes and adds components anew, so a later outline change goes
            // through RefreshMesh and not through Generate again.
            _owner.OnDestroyCallback += OnDestroyCallback;
            _owner.OnCheckExistCallback += OnCheckExistCallback;
        }
    }

    public void RefreshMesh(Action? callback)
    {
        // GenerateSide appends to these lists, so walls from an earlier refresh would remain if
        // they were not emptied here.
        vertices.Clear();
        normals.Clear();
        triangles.Clear();
        colors.Clear();
        var outline = _flatZone!.ZonePoints;
        // Outlines of four points or fewer are meshed as they are, without seam handling.
        if (outline.Count > 4)
        {
            outline = AddOutsideWorldPointForJunction(_flatZone);
        }

        // Top and walls get the same adjusted outline, so that their edges meet along the border.
        GeometryAlgorithm(outline, callback);
        GenerateSide(outline, Constants.ZoneDisplacement, side_msh!);
        side_renderer!.Mesh = side_msh;
        StartRoutine(RecalculateCollider());
    }

    /// <summary>The outline used for meshing: seam points added after partnered points, loose border points dropped.</summary>
    public List<Point> AddOutsideWorldPointForJunction(FlatZone flatZone)
    {
        var points = flatZone.ZonePoints;
        var result = new List<Point>(points.Count + 8);
        if (flatZone.IsHoley)
        {
            foreach (var p in points)
            {
                // A holey territory gets no seam points; its border points and marked points are
                // simply left out.
                if (!p.isEdgeOfTheWorld && !p.holeyZonePoint)
                {
                    result.Add(p);
                }
            }

            return result;
        }

        var body = WorldMapManager.Instance?.CurrentPlanet;
        // Without a current body the seam plane passes through the origin and faces along X.
        var planePos = body?.borderPosition ?? Vector3.Zero;
        var planeNormal = body?.borderNormal ?? Vector3.UnitX;
        var planetMask = Layers.GetMask(PlanetLayerName);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // Border points stay only if they are corners. One that has a junction is represented
            // by the seam point added below.
            if (!p.isEdgeOfTheWorld || p.isCorner)
            {
                result.Add(p);
            }

            if (p.junction is null || p.isCorner)
            {
                continue;
            }

            var onSeam = SeamIntersection(p.worldPosition3D, p.junction.worldPosition3D, planePos, planeNormal);
            // The ray starts half a unit above the seam and is one unit long, so it finds ground
            // up to half a unit above or below the computed point. On a miss no seam point is
            // added.
            var from = onSeam + (p.worldNormal * 0.5f);
            if (!Physics.Raycast(new Ray(from, -p.worldNormal), out var hit, 1f, planetMask))
            {
                continue;
            }

            var v = hit.TextureCoord.Y;
            // U snaps to the border on the point's own side: 0.7 becomes 1 and 0.3 becomes 0. V is
            // taken from the ground that was hit.
            var seamPoint = new Point(hit.Point, hit.Normal, new Vector2(p.uvcoordinate.X > 0.5f ? 1f : 0f, v), hit.TriangleIndex, -1, true, -1);
            // The previous outline point decides which side of the flat map the seam point lies
            // on; the first point looks at the next one instead. A neighbour at X 80 gives X 100,
            // one at X 20 gives 0, and a V of 0.25 gives Y 25.
            var neighbour = i == 0 ? points[Math.Min(1, points.Count - 1)] : points[i - 1];
            seamPoint.worldPosition2D = new Vector2(neighbour.worldPosition2D.X > 50f ? 100f : 0f, v * 100f);
            result.Add(seamPoint);
        }

        return result;
    }

    /// <summary>Where the line through a and b meets the seam plane; a itself when there is no single answer.</summary>
    private static Vector3 SeamIntersection(Vector3 a, Vector3 b, Vector3 planePos, Vector3 planeNormal)
    {
        var dir = b - a;
        var denom = Vector3.Dot(dir, planeNormal);
        // Nearly coincident points, or a line parallel to the plane, would make the division below
        // meaningless.
        if (dir.LengthSquared() < 1e-12f || MathF.Abs(denom) < 1e-9f)
        {
            return a;
        }

        // The share of the way from a to b at which the plane is met. With a at X = -1, b at X = 3
        // and the plane at X = 0 facing along X, it is 1 / 4, which lands on X = 0. It is not
        // limited to 0..1, so the crossing may lie beyond either point.
        var t = Vector3.Dot(planePos - a, planeNormal) / denom;
        return a + (dir * t);
    }

    public void GeometryAlgorithm(List<Point> points, Action? callback)
    {
        TopReady = false;
        var holey = _flatZone!.IsHoley;
        var boundary = WorldMapManager.Instance?.CurrentPlanet?.Data?.Boundary;
        IReadOnlyList<Point> outer = points;
        IReadOnlyList<IReadOnlyList<Point>>? holes = null;
        // A holey territory covers everything outside its outline, so the body's boundary becomes
        // the outer ring and the outline becomes the hole. With two boundary points or fewer the
        // outline is meshed as an ordinary polygon.
        if (holey && boundary is { Count: > 2 })
        {
            outer = boundary;
            holes = [points];
        }

        // Stored before the triangulation starts, because its result handler may need it.
        _meshingOutline = [.. points];
        // Triangulation works on the flat map positions, with the body's sample points as free
        // points, and the resulting points still carry their 3D positions and normals.
        MeshServices.Triangulation.TriangulateShared(outer, holes, FreePointsOf(planetPoints), static p => p.worldPosition2D, result => OnTopSurface(result, callback));
    }

    /// <summary>The body's sample points as one shared set: read once per body, not once per territory refresh.</summary>
    private static TriangulationPoints<Point> FreePointsOf(List<Point> points)
    {
        // The set is looked up by the list object itself and rebuilt only when the count differs,
        // so points must not be exchanged in place.
        if (!s_freePoints.TryGetValue(points, out var set) || set.Count != points.Count)
        {
            set = new TriangulationPoints<Point>(points, static p => p.worldPosition2D);
            s_freePoints.AddOrUpdate(points, set);
        }

        return set;
    }

    private void OnTopSurface(TriangulationResult<Point> result, Action? callback)
    {
        // A self-crossing is the only failure that gets a second try.
        if (result.Status == TriangulationStatus.SelfIntersection)
        {
            result = Repaired(result);
        }

        if (!result.Succeeded)
        {
            // A failed result is logged but not dropped: the mesh, the area and the callback still
            // follow, so whoever waits for this zone is not left waiting.
            Log.Warning($"Zone3D {Name}: the top surface could not be meshed ({result.Status}: {result.Message})");
        }

        var displacement = Constants.ZoneDisplacement;
        // OnDestroy sets body_msh to null after giving it to the pool. A result that arrives later
        // then fills a mesh of its own and not one the pool may have handed out again.
        var mesh = body_msh ?? new Mesh("Zone top");
        var verts = new Vector3[result.Vertices.Length];
        var norms = new Vector3[verts.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            var p = result.Vertices[i];
            // The same lift as for the upper wall edge in GenerateSide, which makes the two meet.
            // A point at height 10 with an upward normal and a displacement of 0.5 ends up at
            // 10.5.
            verts[i] = p.worldPosition3D + (p.worldNormal * displacement);
            norms[i] = p.worldNormal;
        }

        // FaceOutward swaps indices in place, so it works on a copy and leaves the result's array
        // as it was.
        var tris = (int[])result.Triangles.Clone();
        FaceOutward(verts, norms, tris);
        // Emptied first, so that triangles of an earlier refresh are not paired with the new
        // vertices.
        mesh.Clear();
        mesh.Vertices = verts;
        mesh.Normals = norms;
        mesh.Triangles = tris;
        // The zone may have been destroyed while the triangulation ran. Display is skipped then,
        // but the area and the callback are not.
        if (this && body_renderer)
        {
            body_renderer!.Mesh = mesh;
            if (_owner is not null && !_owner.IA)
            {
                try
                {
                    ShowMinimapCopy(mesh);
                }
                catch (InvalidOperationException)
                {
                    // the copy is decoration: a failure here must not stop the coverage count
                }
            }
        }

        surfaceSize = MeshArea.GetMeshArea(verts, tris);
        // Area and flag are set before the callback, so the caller can read both from inside it.
        TopReady = true;
        callback?.Invoke();
    }

    /// <summary>
    /// A capture's outline can cross itself where the trail ran over the border: mesh the simple rings
    /// it encloses instead (rare, so done here on the main thread).
    /// </summary>
    private TriangulationResult<Point> Repaired(TriangulationResult<Point> failed)
    {
        var outline = _meshingOutline;
        if (outline is null)
        {
            return failed;
        }

        var holey = _flatZone is { IsHoley: true };
        var boundary = WorldMapManager.Instance?.CurrentPlanet?.Data?.Boundary;
        // Splits the crossing outline into simple rings, each with the holes that belong to it.
        var pieces = OutlineRepair.Simplify(outline);
        var triangulator = new Triangulator();
        var vertices = new List<Point>();
        var triangles = new List<int>();
        void Add(TriangulationResult<Point> r)
        {
            // A ring that cannot be meshed is left out, so the repaired surface may cover only
            // some of the pieces.
            if (!r.Succeeded)
            {
                return;
            }

            // Each result numbers its vertices from 0. After a first piece with 10 vertices, index
            // 0 of the second becomes 10 in the joined list.
            var offset = vertices.Count;
            vertices.AddRange(r.Vertices);
            foreach (var t in r.Triangles)
            {
                triangles.Add(offset + t);
            }
        }

        if (holey && boundary is { Count: > 2 })
        {
            var holes = new List<IReadOnlyList<Point>>();
            foreach (var (outer, inner) in pieces)
            {
                // Here every outer ring is cut out of the boundary in one triangulation, and the
                // rings inside it are not used.
                holes.Add(outer);
                _ = inner;
            }

            Add(triangulator.Triangulate<Point>(boundary, holes, planetPoints, static p => p.worldPosition2D));
        }
        else
        {
            foreach (var (outer, holes) in pieces)
            {
                // Each piece is meshed on its own, and a piece without holes passes null instead
                // of an empty list.
                Add(triangulator.Triangulate<Point>(outer, holes.Count > 0 ? [.. holes] : null, planetPoints, static p => p.worldPosition2D));
            }
        }

        if (triangles.Count == 0)
        {
            // The original failure goes back, so OnTopSurface logs its status and message.
            return failed;
        }

        var verts = vertices.ToArray();
        var positions = new Vector2[verts.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            positions[i] = verts[i].worldPosition2D;
        }

        // Marked as a success, so OnTopSurface handles the joined pieces like any ordinary result.
        return new TriangulationResult<Point>(TriangulationStatus.Success, "repaired", verts, positions, [.. triangles], new int[verts.Length]);
    }

    /// <summary>The map's winding says nothing about which way a body's unwrapping faces: match each triangle to its normals.</summary>
    private static void FaceOutward(Vector3[] verts, Vector3[] norms, int[] tris)
    {
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            // A negative value means the face points against the sum of its corner normals. For
            // corners (0,0,0), (1,0,0), (0,1,0) the face is +Z; with normals along -Z the sum
            // gives -3, so the last two indices change places and the face turns round.
            if (Vector3.Dot(face, norms[a] + norms[b] + norms[c]) < 0f)
            {
                tris[t + 1] = c;
                tris[t + 2] = b;
            }
        }
    }

    private void ShowMinimapCopy(Mesh mesh)
    {
        // Child, renderer and material are made on the first call and reused by later refreshes,
        // so the colour is fixed at that time.
        if (minimap_renderer is null || !minimap_renderer)
        {
            var child = new SceneObject("MinimapZone", Transform) { Layer = Layers.NameToLayer(MinimapLayerName) };
            minimap_renderer = child.AddComponent<MeshRenderer>();
            _minimapMaterial = new Material(MinimapShader);
            _minimapMaterial.SetColor("_Color", playerColor);
            _minimapMaterial.SetFloat("_Shadow", -0.2f);
            minimap_renderer.Material = _minimapMaterial;
        }

        // The same mesh object as the top surface, not a second copy of its data.
        minimap_renderer.Mesh = mesh;
    }

    /// <summary>Walls from the outline down to the ground; none along the map's edge.</summary>
    public void GenerateSide(List<Point> boundary, float displacement, Mesh mesh)
    {
        var n = boundary.Count;
        // six corners per wall quad: one allocation per list instead of a doubling chain of big copies
        vertices.EnsureCapacity(vertices.Count + (6 * n));
        normals.EnsureCapacity(normals.Count + (6 * n));
        colors.EnsureCapacity(colors.Count + (6 * n));
        triangles.EnsureCapacity(triangles.Count + (6 * n));
        for (var j = 0; j < n; j++)
        {
            // The first point pairs with the last, which closes the loop: with 5 points the first
            // wall runs from point 4 to point 0.
            var p = boundary[j == 0 ? n - 1 : j - 1];
            var c = boundary[j];
            // Both ends lie on the map's border, so this stretch is a cut in the unwrapped map and
            // gets no wall.
            if (p.isEdgeOfTheWorld && c.isEdgeOfTheWorld)
            {
                continue;
            }

            var p0 = p.worldPosition3D;
            var p1 = p0 + (p.worldNormal * displacement);
            var c0 = c.worldPosition3D;
            var c1 = c0 + (c.worldNormal * displacement);
            var start = vertices.Count;
            // Two triangles per wall, p0-p1-c0 and p1-c1-c0, with six corners of their own.
            // LiftDirections and the normal smoothing below depend on this exact order.
            vertices.Add(p0);
            vertices.Add(p1);
            vertices.Add(c0);
            vertices.Add(p1);
            vertices.Add(c1);
            vertices.Add(c0);
            // White marks the corners on the ground and black the lifted ones, in the order of the
            // vertices above.
            colors.Add(Color.White);
            colors.Add(Color.Black);
            colors.Add(Color.White);
            colors.Add(Color.Black);
            colors.Add(Color.Black);
            colors.Add(Color.White);
            for (var k = 0; k < 6; k++)
            {
                triangles.Add(start + k);
            }

            // The second triangle alone gives the normal for all six corners.
            var face = SurfaceNormalFromIndices(vertices, start + 3, start + 4, start + 5);
            // Gives the far corners of the previous wall (its corners 5, 4 and 2) this wall's
            // normal, so the shading runs smoothly across the joint. A point p off the border
            // guarantees that the previous wall was not skipped and really ends at p. The loop's
            // last wall keeps its own normal.
            if (normals.Count > 0 && !c.isEdgeOfTheWorld && (j == 0 || !p.isEdgeOfTheWorld))
            {
                normals[^1] = face;
                normals[^2] = face;
                normals[^4] = face;
            }

            for (var k = 0; k < 6; k++)
            {
                normals.Add(face);
            }
        }

        mesh.Clear();
        mesh.Vertices = ToArray(vertices);
        mesh.Normals = ToArray(normals);
        mesh.Triangles = ToArray(triangles);
        mesh.Colors = ToArray(colors);
        // Comes after the vertices are assigned, because the directions are computed from them.
        mesh.Tangents = LiftDirections(mesh.Vertices);
    }

    // big walls land on the large-object heap: skip zeroing memory that is overwritten at once
    private static T[] ToArray<T>(List<T> list)
    {
        // The contents are undefined until the copy, which fills the array completely because both
        // have the list's length.
        var array = GC.AllocateUninitializedArray<T>(list.Count);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).CopyTo(array);
        return array;
    }

    /// <summary>Per vertex, the direction its wall edge was lifted along (the shader sinks the top edge back along it).</summary>
    private static Vector4[] LiftDirections(Vector3[] v)
    {
        var lifts = GC.AllocateUninitializedArray<Vector4>(v.Length);
        // Relies on GenerateSide's layout of six vertices per wall. The array starts
        // uninitialised, so the vertex count must be a multiple of six or the last entries would
        // stay undefined.
        for (var q = 0; q + 5 < v.Length; q += 6)
        {
            // Corners 0 and 1 are the bottom and top at the wall's start, 5 and 4 those at its
            // end. Each corner takes the direction of its own end.
            var pl = new Vector4(MathUtil.NormalizeSafe(v[q + 1] - v[q]), 0f);
            var cl = new Vector4(MathUtil.NormalizeSafe(v[q + 4] - v[q + 5]), 0f);
            lifts[q] = pl;
            lifts[q + 1] = pl;
            lifts[q + 2] = cl;
            lifts[q + 3] = pl;
            lifts[q + 4] = cl;
            lifts[q + 5] = cl;
        }

        return lifts;
    }

    public static Vector3 SurfaceNormalFromIndices(List<Vector3> verts, int indexA, int indexB, int indexC) =>
        MathUtil.NormalizeSafe(Vector3.Cross(verts[indexB] - verts[indexA], verts[indexC] - verts[indexA]));

    /// <summary>Off now and on one frame later, so the physics takes the new wall mesh.</summary>
    public IEnumerator RecalculateCollider()
    {
        if (meshCollider is null)
        {
            yield break;
        }

        meshCollider.Enabled = false;
        yield return null;
        // Checked again because the zone may have been destroyed during the frame in between.
        if (meshCollider)
        {
            meshCollider.Enabled = true;
        }
    }
}
