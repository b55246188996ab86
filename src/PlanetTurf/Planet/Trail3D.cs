/*
 * Grows a ribbon mesh with hit boxes behind a moving transform and burns it away after a hit.
 * StartDrawing lays the first cross-section, Update adds more through AddPoint as distance is
 * covered, and each new section is joined to the last by 18 unshared corners. The corner lists are
 * the shared state: ResizeCollider reads them at fixed offsets, and LateUpdate sends new corners
 * to the mesh. DestroyByCollider starts Burn, which blanks triangles by their u coordinate and
 * ends with the callback. The lists are rented from Buffers on construction and handed back in
 * OnDestroy.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;

namespace PlanetTurf.Planet;

/// <summary>
/// The 3D ribbon a player lays outside its territory: a low band with a rectangular cross-section
/// that follows its body, cut into stretches with a trigger box each, which burns away from a hit
/// stretch before its owner dies.
/// </summary>
public sealed partial class Trail3D : Component
{
    /// <summary>
    /// Across the ribbon v runs from 0 at the bottom left through 1/3 at the top left and 2/3 at
    /// the top right to 1 at the bottom right, so each side and the top get a third.
    /// </summary>
    private const float ThirdV = 1f / 3f;
    private const float TwoThirdsV = 2f / 3f;

    private static readonly Color s_fireColor = new(1f, 0.55f, 0.15f);

    public float distancePointsCounter;
    public Transform? targetDrawing;
    public bool generateColliders = true;
    public bool generateUVs = true;
    public float offsetY = -0.5f;
    public float offsetZ = -0.5f;
    public float startForward = 1f;
    public CharacterMovements? CharacterMovements;
    public Character? Owner;
    /// <summary>
    /// These two lists trade places in AddPoint. Each is empty or holds four corners in the order
    /// bottom left, top left, top right, bottom right, which AppendStretch relies on.
    /// </summary>
    public List<Vector3> newVertices;
    public List<Vector3> lastVertices;
    public Vector3 lastPosition;
    public MeshRenderer? bodyRenderer;
    public Mesh? bodyMesh;
    /// <summary>
    /// Triangles share no corners, so vertices and triangles grow together and the index at place i
    /// is i. That lets one number, such as startVertID, serve for both lists.
    /// </summary>
    public readonly List<Vector3> vertices;
    public readonly List<int> triangles;
    public readonly List<Vector3> normals;
    public readonly List<Vector2> uvs;
    public float tileUVX = 1f;
    /// <summary>
    /// The u of the newest cross-section: distance drawn times tileUVX. Burn measures its progress
    /// in the same units.
    /// </summary>
    public float tileU;
    public float lastTileU;
    public Vector3 lastTargetPosition;
    public MeshRenderer? innerRenderer;
    public Mesh? innerMesh;
    public readonly List<Vector3> innerVertices = [];
    public readonly List<int> innerTriangles = [];
    public readonly List<Vector3> innerNormals = [];
    public readonly List<Vector2> innerUvs = [];
    public readonly List<Shape> shapes;
    public float shapeSizeSide = 1f;
    public float shapeSizeUp = 1f;

    /// <summary>World units the ribbon's top stays above the top of any territory slab.</summary>
    public const float SlabClearance = 0.5f;
    public float shapeAddSizeDown = 1f;
    public float shapeCutTime = 0.05f;
    public float shapeCutTimeProcess;
    public SceneObject? TrailFireFX;

    private readonly List<Vector3> _points;
    private readonly Buffers _buffers;
    private Routine? _killAnimationProcess;
    private Material? _bodyMaterial;
    private Material? _innerMaterial;
    private Color _color = Color.White;
    private bool _meshDirty;
    /// <summary>
    /// -1 means nothing has burnt. Burn sets both ends, and only Clear resets them, so a stopped
    /// burn leaves its gap in the mesh.
    /// </summary>
    private float _burnFrom = -1f;
    private float _burnTo = -1f;

    private MatchRendering? _rendering;

    public IReadOnlyList<Vector3> Points => _points;

    public bool IsBurning => _killAnimationProcess is { IsRunning: true };

    public Material? BodyMaterial => _bodyMaterial;

    public Trail3D()
    {
        _buffers = Buffers.Rent();
        vertices = _buffers.Vertices;
        triangles = _buffers.Triangles;
        normals = _buffers.Normals;
        uvs = _buffers.Uvs;
        shapes = _buffers.Shapes;
        _points = _buffers.Points;
        newVertices = _buffers.NewSection;
        lastVertices = _buffers.LastSection;
    }

    protected override void Awake()
    {
        var pool = CustomPool.Instance;
        bodyRenderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        bodyRenderer.CastShadows = false;
        var template = bodyRenderer.Material ?? new Material("lit") { Color = _color };
        bodyMesh = pool?.GetMesh() ?? new Mesh("Trail3D");
        bodyMesh.Dynamic = true;
        _bodyMaterial = pool?.GetMaterial(template) ?? new Material(template);
        bodyRenderer.Material = _bodyMaterial;
        bodyRenderer.Mesh = bodyMesh;

        var inner = new SceneObject(World, "Inner", Transform) { Layer = SceneObject.Layer };
        innerRenderer = inner.AddComponent<MeshRenderer>();
        innerRenderer.CastShadows = false;
        innerMesh = pool?.GetMesh() ?? new Mesh("Trail3D Inner");
        _innerMaterial = pool?.GetMaterial(template) ?? new Material(template);
        innerRenderer.Material = _innerMaterial;
        innerRenderer.Mesh = innerMesh;

        if (TrailFireFX is null)
        {
            TrailFireFX = new SceneObject(World, "TrailFireFX", Transform) { Layer = SceneObject.Layer };
            // Left inactive because IgniteFire takes an inactive object to mean that the fire is
            // not yet lit.
            TrailFireFX.SetActive(false);
        }

        // Needs both bodyMesh and TrailFireFX to be set, since the emitters are born on the one
        // and hang under the other.
        BuildFire();
    }

    protected override void Update()
    {
        if (targetDrawing is null)
        {
            return;
        }

        var position = targetDrawing.Position;
        // Adds up the path travelled, not the straight line from the last point. AddPoint resets
        // the counter and drops any surplus: with a spacing of 0.5, a step of 1.2 in one frame
        // gives one point, not two.
        distancePointsCounter += Vector3.Distance(lastPosition, position);
        lastPosition = position;
        if (distancePointsCounter >= GameManager.Constants.TrailDistancePoint)
        {
            AddPoint(position, targetDrawing.Rotation);
        }
    }

    protected override void LateUpdate()
    {
        if (_meshDirty)
        {
            Upload();
        }
    }

    protected override void OnDestroy()
    {
        // The burn is stopped before its lists go, and the lists are emptied before Return,
        // because Rent hands them out as they are.
        StopDestroy();
        shapes.Clear();
        ClearLists();
        newVertices.Clear();
        lastVertices.Clear();

        // the two cross-sections swap on every point: hand them back whichever way round they are
        _buffers.NewSection = newVertices;
        _buffers.LastSection = lastVertices;
        Buffers.Return(_buffers);
        var pool = CustomPool.Instance;
        if (pool is not null)
        {
            pool.ReleaseMesh(bodyMesh);
            pool.ReleaseMesh(innerMesh);
            pool.ReleaseMaterial(_bodyMaterial);
            pool.ReleaseMaterial(_innerMaterial);
        }

        bodyMesh = null;
        innerMesh = null;
        ClearLists();
    }

    /// <summary>Gives the ribbon its own material (both renderers).</summary>
    public void SetMaterials(Material bodyMaterial, Material innerMaterial)
    {
        var pool = CustomPool.Instance;
        pool?.ReleaseMaterial(_bodyMaterial);
        pool?.ReleaseMaterial(_innerMaterial);
        _bodyMaterial = pool?.GetMaterial(bodyMaterial) ?? new Material(bodyMaterial);
        _innerMaterial = pool?.GetMaterial(innerMaterial) ?? new Material(innerMaterial);
        if (bodyRenderer is not null)
        {
            bodyRenderer.Material = _bodyMaterial;
        }

        if (innerRenderer is not null)
        {
            innerRenderer.Material = _innerMaterial;
        }

        // Becomes the base shade for ApplyColor, so a later fire tint blends from the new
        // material's colour.
        _color = _bodyMaterial.Color;
    }

    /// <summary>The ribbon's colour (its owner's zone colour).</summary>
    public void SetColor(Color color)
    {
        _color = color;
        ApplyColor();
    }

    /// <summary>Deletes every stretch and its box and empties both meshes.</summary>
    public void Clear()
    {
        // A running burn is not stopped: with tileU back at 0 its next step counts as finished and
        // runs the callback, so call StopDestroy first where that is unwanted. targetDrawing also
        // stays set, so Update goes on adding points.
        foreach (var shape in shapes)
        {
            if (shape.collider is not null)
            {
                SceneObject.Destroy(shape.collider.SceneObject);
            }
        }

        shapes.Clear();
        ClearLists();
        newVertices.Clear();
        lastVertices.Clear();
        tileU = 0f;
        lastTileU = 0f;
        distancePointsCounter = 0f;
        shapeCutTimeProcess = 0f;
        _burnFrom = _burnTo = -1f;
        bodyMesh?.Clear();
        innerMesh?.Clear();
        _buffers.Uploaded = -1;
        _meshDirty = false;
    }

    /// <summary>Follows <paramref name="_target"/>; the first cross-section lies a little behind it.</summary>
    public void StartDrawing(Transform _target)
    {
        targetDrawing = _target;
        // Clear a used ribbon before this call: four corners left in newVertices would be joined
        // to the new start by a stretch across the gap.
        lastPosition = _target.Position;
        var start = _target.Position - (_target.Forward * startForward);
        lastTargetPosition = start;
        AddPoint(start, _target.Rotation);
    }

    /// <summary>
    /// The shape to grow is settled before the stretch is appended, so that a new shape records
    /// tileU and the corner count from the previous section, where it begins. The first point only
    /// lays a section, as lastVertices is still empty and there is nothing to join.
    /// </summary>
    public void AddPoint(Vector3 position, Quaternion rotation)
    {
        _points.Add(position);
        distancePointsCounter = 0f;
        (lastVertices, newVertices) = (newVertices, lastVertices);
        newVertices.Clear();

        if (Owner is { Fever: true })
        {
            IgniteFire();
            SetFireEmission(_points.Count * FireEmissionPerPoint);
        }

        var currentRotation = targetDrawing?.Rotation ?? rotation;
        // Counts down one frame's time per added point, not per frame. With a cut time of 0.05 and
        // frames of 0.02 it goes 0.05, 0.03, 0.01, -0.01, so a shape gets three joins before the
        // next point opens another.
        shapeCutTimeProcess -= Time.DeltaTime;
        if (shapes.Count == 0 || shapeCutTimeProcess <= 0f)
        {
            if (shapes.Count > 0)
            {
                CloseShape(shapes[^1], currentRotation);
            }

            shapes.Add(CreateShape(currentRotation));
            shapeCutTimeProcess = shapeCutTime;
        }

        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var w = shapeSizeSide / 2f;
        // With the default sizes the bottom lies at -0.5 - 1 = -1.5 and the top at 0.5 or higher,
        // so h is at least 2.
        var b = offsetY - shapeAddSizeDown;
        var h = TopAboveDrawing() - b;
        var br = position + (r * w) + (u * b) + (f * offsetZ);
        var bl = position - (r * w) + (u * b) + (f * offsetZ);
        var tr = br + (u * h);
        var tl = bl + (u * h);
        newVertices.Add(bl);
        newVertices.Add(tl);
        newVertices.Add(tr);
        newVertices.Add(br);

        var targetPosition = targetDrawing?.Position ?? position;
        if (lastVertices.Count == 4)
        {
            // Measured between target positions, so the set-back of the first section by
            // startForward is not counted.
            tileU += Vector3.Distance(lastTargetPosition, targetPosition) * tileUVX;
            AppendStretch(lastVertices, newVertices, lastTileU, tileU);
            var last = shapes[^1];
            last.endVertID = vertices.Count;
            ResizeCollider(last);
            if (innerVertices.Count == 0)
            {
                AppendFrontCap();
            }
        }

        _meshDirty = true;
        lastTileU = tileU;
        lastTargetPosition = targetPosition;
    }

    /// <summary>Burns the ribbon from the stretch owning <paramref name="collider"/>, then runs <paramref name="callback"/>.</summary>
    public void DestroyByCollider(TrailShapeCollider collider, Action? callback)
    {
        Shape? hitShape = null;
        foreach (var shape in shapes)
        {
            if (shape.collider is not null)
            {
                // Each box is switched off during the search, so contact queries skip the burning
                // ribbon. ResizeCollider keeps boxes off while the burn runs.
                shape.collider.BoxEnabled = false;
                if (shape.collider == collider)
                {
                    hitShape = shape;
                }
            }
        }

        if (hitShape is null)
        {
            return;
        }

        _bodyMaterial?.SetFloat("_StartMask", hitShape.startUVX);
        _bodyMaterial?.SetFloat("_TileSubstract", 0f);
        // Without this, an earlier burn would go on moving the same front and could run its
        // callback as well.
        StopDestroy();
        _killAnimationProcess = StartRoutine(Burn(hitShape.startUVX, callback));
    }

    /// <summary>Stops the burn; its callback never runs.</summary>
    public void StopDestroy()
    {
        if (_killAnimationProcess is not null)
        {
            StopRoutine(_killAnimationProcess);
            _killAnimationProcess = null;
        }
    }

    public void IgniteFire()
    {
        if (TrailFireFX is not null && !TrailFireFX.ActiveSelf)
        {
            // Activation comes before ApplyColor, which reads ActiveSelf to choose the tint.
            // AddPoint calls this method for each point during fever, and the check above keeps
            // the emitters from restarting.
            TrailFireFX.SetActive(true);
            PlayFire();
            ApplyColor();
        }
    }

    public void ExtinguishFire()
    {
        if (TrailFireFX is not null && TrailFireFX.ActiveSelf)
        {
            TrailFireFX.SetActive(false);
            ApplyColor();
        }
    }

    private IEnumerator Burn(float startUVX, Action? callback)
    {
        var lerp = 0f;
        // Used as a speed, in u units per second. For a hit at u = 4 on a ribbon that ends at 10,
        // a speed of 20 takes 6 / 20 = 0.3 s, and a third of that speed takes 0.9 s.
        var speed = GameManager.Constants.KillAnimationTime;
        if (MatchSwitches.ForgivingDeath && Owner is { IA: false })
        {
            // more time to reach home before the crossing kills
            speed /= 3f;
        }

        while (true)
        {
            lerp += speed * Time.DeltaTime;
            _bodyMaterial?.SetFloat("_TileSubstract", lerp);
            _burnFrom = startUVX;
            _burnTo = startUVX + lerp;
            _meshDirty = true;
            // tileU is read afresh at each step, so on a ribbon still being drawn the burn lasts
            // until its front catches the newest end.
            if (tileU <= lerp + startUVX)
            {
                // Cleared before the callback, so that IsBurning is already false there and a
                // StopDestroy call made from it has no routine to stop.
                _killAnimationProcess = null;
                callback?.Invoke();
                yield break;
            }

            yield return null;
        }
    }

    private Shape CreateShape(Quaternion rotation)
    {
        // The id is the shape's place in the list. generateColliders is copied, so a later change
        // of the trail's setting affects only shapes still to come.
        var shape = new Shape
        {
            id = shapes.Count,
            startVertID = triangles.Count,
            startUVX = tileU,
            rotation = rotation,
            generateColliders = generateColliders,
        };
        if (generateColliders)
        {
            var obj = new SceneObject(World, "Shape", Transform) { Layer = SceneObject.Layer, Tag = SceneObject.Tag };
            shape.collider = obj.AddComponent<TrailShapeCollider>();
            shape.collider.Trail = this;
        }

        return shape;
    }

    private void CloseShape(Shape shape, Quaternion rotation)
    {
        // Takes the heading halfway between the shape's start and its end, so that on a bend the
        // closed box follows the overall direction of its stretch.
        shape.rotation = MathUtil.Lerp(shape.rotation, rotation, 0.5f);
        ResizeCollider(shape);
    }

    private void ResizeCollider(Shape shape)
    {
        // Joins come in blocks of 18 corners, so a shape has either none past its start or at
        // least 18. The last test returns for none, as for the first shape before its second
        // section.
        if (!shape.generateColliders || shape.collider is null || shape.startVertID + 14 >= vertices.Count)
        {
            return;
        }

        // The offsets follow the corner order of AppendStretch. From the start, 0, 1, 9 and 15 are
        // top left, bottom left, top right and bottom right; back from the end, 14, 11, 5 and 1
        // are bottom left, top left, top right and bottom right. A change of that order must be
        // matched here and in AppendFrontCap.
        var s = shape.startVertID;
        var fTL = vertices[s];
        var fBL = vertices[s + 1];
        var fTR = vertices[s + 9];
        var fBR = vertices[s + 15];
        var e = shape.endVertID;
        var lBL = vertices[e - 14];
        var lTL = vertices[e - 11];
        var lTR = vertices[e - 5];
        var lBR = vertices[e - 1];
        var centre = (fTL + fBL + fTR + fBR + lBL + lTL + lTR + lBR) / 8f;
        var width = Vector3.Distance(fBL, fBR);
        var height = Vector3.Distance(fBL, fTL);
        var count = vertices.Count;
        var newest = (vertices[count - 14] + vertices[count - 1]) * 0.5f;
        var length = Vector3.Distance((fBL + fBR) * 0.5f, newest);
        var box = shape.collider;
        box.Center = centre;
        box.Rotation = shape.rotation;
        // The width is halved twice, which makes the box narrower than the ribbon: one 1 wide, 2
        // high and 3 long gets half extents of 0.25, 1 and 1.5.
        box.HalfExtents = new Vector3(width * 0.5f, height, length) * 0.5f;
        box.BoxEnabled = !IsBurning;
        box.Transform.Position = centre;
        box.Transform.Rotation = shape.rotation;
    }

    /// <summary>
    /// The ribbon's top, above the drawing point (the body, <see cref="CharacterMovements.RestHeight"/> above
    /// the ground): never lower than the territory slabs' top plus <see cref="SlabClearance"/>, or the ribbon
    /// crossing a territory fights with the slab's surface and shows in dashes.
    /// </summary>
    public float TopAboveDrawing()
    {
        var slabTop = GameManager.Constants.ZoneDisplacement - CharacterMovements.RestHeight;
        // With the defaults the ribbon's own top is -0.5 + 1 = 0.5; a slab top 0.3 above the
        // drawing point asks for 0.8, and the larger value wins.
        return MathF.Max(offsetY + shapeSizeUp, slabTop + SlabClearance);
    }

    private void AppendStretch(List<Vector3> l, List<Vector3> n, float u0, float u1)
    {
        // a ribbon nobody draws keeps only the corners, which the colliders read by index
        var (ns, us) = DrawsLook() ? (normals, uvs) : (null, null);
        var top = CharacterMovements?.Normal ?? Vector3.Zero;
        // Two triangles each for the left side, the top and the right side, wound so that their
        // cross products point outwards. The underside gets none.
        AddTriangle(vertices, triangles, ns, us, l[1], l[0], n[0], new(u0, ThirdV), new(u0, 0f), new(u1, 0f), Vector3.Zero);
        AddTriangle(vertices, triangles, ns, us, l[1], n[0], n[1], new(u0, ThirdV), new(u1, 0f), new(u1, ThirdV), Vector3.Zero);
        AddTriangle(vertices, triangles, ns, us, l[1], n[1], n[2], new(u0, ThirdV), new(u1, ThirdV), new(u1, TwoThirdsV), top);
        AddTriangle(vertices, triangles, ns, us, l[2], l[1], n[2], new(u0, TwoThirdsV), new(u0, ThirdV), new(u1, TwoThirdsV), top);
        AddTriangle(vertices, triangles, ns, us, l[2], n[2], n[3], new(u0, TwoThirdsV), new(u1, TwoThirdsV), new(u1, 1f), Vector3.Zero);
        AddTriangle(vertices, triangles, ns, us, l[3], l[2], n[3], new(u0, 1f), new(u0, TwoThirdsV), new(u1, 1f), Vector3.Zero);
    }

    /// <summary>Whether the ribbon is drawn, so needs its normals and texture coordinates.</summary>
    private bool DrawsLook() => (_rendering ??= World.Service<MatchRendering>()).UploadTrailMeshes;

    private void AppendFrontCap()
    {
        // Closes the starting end with two triangles that face backwards. Later points never move
        // that section, so AddPoint builds the cap just once, after the first join.
        var s = shapes[0].startVertID;
        var tl = vertices[s];
        var bl = vertices[s + 1];
        var tr = vertices[s + 9];
        var br = vertices[s + 15];
        AddTriangle(innerVertices, innerTriangles, innerNormals, innerUvs, tl, tr, bl, new(0f, 1f), new(1f, 1f), new(0f, 0f), Vector3.Zero);
        AddTriangle(innerVertices, innerTriangles, innerNormals, innerUvs, bl, tr, br, new(0f, 0f), new(1f, 1f), new(1f, 0f), Vector3.Zero);
    }

    /// <summary>A triangle's corners and indices; its normal and texture coordinates only where lists are given.</summary>
    private static void AddTriangle(List<Vector3> v, List<int> t, List<Vector3>? n, List<Vector2>? uv, Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 normal)
    {
        var i = v.Count;
        v.Add(a);
        v.Add(b);
        v.Add(c);
        t.Add(i);
        t.Add(i + 1);
        t.Add(i + 2);
        if (n is null || uv is null)
        {
            return;
        }

        // A zero normal asks for the flat one given by the winding. The sides rely on this, and so
        // does the top when there is no character to supply a normal.
        if (normal == Vector3.Zero)
        {
            normal = MathUtil.NormalizeSafe(Vector3.Cross(b - a, c - a));
        }

        n.Add(normal);
        n.Add(normal);
        n.Add(normal);
        uv.Add(ua);
        uv.Add(ub);
        uv.Add(uc);
    }

    private void Upload()
    {
        _meshDirty = false;
        _rendering ??= World.Service<MatchRendering>();
        // The same switch decides in AppendStretch whether normals and uvs are filled. It has to
        // keep one value while a ribbon grows, or those lists no longer line up with vertices.
        if (!_rendering.UploadTrailMeshes || bodyMesh is null || innerMesh is null)
        {
            return;
        }

        UploadBody(bodyMesh);
        // The cap goes from 0 to 6 corners and then stays as it is until Clear, so comparing
        // counts is enough to upload it once.
        if (innerMesh.VertexCount != innerVertices.Count)
        {
            innerMesh.Vertices = [.. innerVertices];
            innerMesh.Normals = [.. innerNormals];
            innerMesh.Uv = [.. innerUvs];
            innerMesh.Triangles = [.. innerTriangles];
        }
    }

    /// <summary>
    /// The ribbon's mesh keeps arrays with room to grow: a new point writes only its stretch, and the
    /// back end rewrites only that tail. Room not yet used is degenerate triangles on the first corner,
    /// left out of the draw.
    /// </summary>
    private void UploadBody(Mesh mesh)
    {
        var b = _buffers;
        var count = vertices.Count;
        // Grow reads the first corner, so an empty ribbon has to stop here.
        if (count == 0)
        {
            return;
        }

        var from = b.Uploaded;
        // A fresh or cleared set, too little room, or a mesh that holds other arrays means writing
        // everything again. Otherwise only the tail is copied: with 36 corners uploaded, a new
        // stretch writes corners 36 to 53.
        if (from < 0 || count > b.MeshVertices.Length || !ReferenceEquals(mesh.Vertices, b.MeshVertices))
        {
            b.Grow(count);
            from = 0;
        }

        CollectionsMarshal.AsSpan(vertices)[from..].CopyTo(b.MeshVertices.AsSpan(from));
        CollectionsMarshal.AsSpan(normals)[from..].CopyTo(b.MeshNormals.AsSpan(from));
        if (generateUVs)
        {
            CollectionsMarshal.AsSpan(uvs)[from..].CopyTo(b.MeshUvs.AsSpan(from));
        }

        var firstIndex = from;
        var tris = b.MeshTriangles;
        if (_burnFrom < 0f)
        {
            CollectionsMarshal.AsSpan(triangles)[from..].CopyTo(tris.AsSpan(from));
        }
        else
        {
            // The burnt stretch (from the hit to the burn front) is left out of the drawn triangles.
            firstIndex = 0;
            // A triangle is judged by its largest u, the far end of its stretch. With a burn from
            // 4 to 6, 5.5 is dropped, 4 is kept because it ends where the hit shape begins, and 7
            // waits for the front. Three equal indices collapse a triangle, and the small margin
            // absorbs rounding.
            for (var i = 0; i + 2 < triangles.Count; i += 3)
            {
                var u = MathF.Max(uvs[triangles[i]].X, MathF.Max(uvs[triangles[i + 1]].X, uvs[triangles[i + 2]].X));
                var burnt = u > _burnFrom && u <= _burnTo + 1e-4f;
                tris[i] = burnt ? 0 : triangles[i];
                tris[i + 1] = burnt ? 0 : triangles[i + 1];
                tris[i + 2] = burnt ? 0 : triangles[i + 2];
            }
        }

        // New arrays are assigned once. After that the mesh already holds them and only needs the
        // first changed corner and index.
        if (from == 0 && !ReferenceEquals(mesh.Vertices, b.MeshVertices))
        {
            mesh.Vertices = b.MeshVertices;
            mesh.Normals = b.MeshNormals;
            mesh.Uv = generateUVs ? b.MeshUvs : [];
            mesh.Triangles = tris;
        }
        else
        {
            mesh.MarkChanged(from, firstIndex);
        }

        b.Uploaded = count;
        mesh.DrawnTriangles = triangles.Count / 3;
    }

    private void ApplyColor()
    {
        var fire = TrailFireFX is { ActiveSelf: true };
        // _color stays unblended, so the plain colour returns when the fire goes out.
        var color = fire ? Color.Lerp(_color, s_fireColor, 0.6f) : _color;
        if (_bodyMaterial is not null)
        {
            _bodyMaterial.Color = color;
        }

        if (_innerMaterial is not null)
        {
            _innerMaterial.Color = color;
        }
    }

    private void ClearLists()
    {
        vertices.Clear();
        triangles.Clear();
        normals.Clear();
        uvs.Clear();
        innerVertices.Clear();
        innerTriangles.Clear();
        innerNormals.Clear();
        innerUvs.Clear();
        _points.Clear();
    }

    /// <summary>
    /// A ribbon's vertex lists, kept for the next ribbon once it is gone: every trail starts empty and
    /// grows to thousands of corners, and regrowing them each time copied more than it drew.
    /// </summary>
    private sealed class Buffers
    {
        private const int Kept = 32;

        /// <summary>
        /// Each thread has its own stack, so no lock is needed. An initialiser would run for one
        /// thread only, hence the null checks in Rent and Return.
        /// </summary>
        [ThreadStatic]
        private static Stack<Buffers>? s_free;

        public readonly List<Vector3> Vertices = [];
        public readonly List<int> Triangles = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<Shape> Shapes = [];
        public readonly List<Vector3> Points = [];
        public List<Vector3> NewSection = new(4);
        public List<Vector3> LastSection = new(4);

        // the body mesh's arrays, longer than the ribbon; -1: the mesh holds none of them yet
        public Vector3[] MeshVertices = [];
        public Vector3[] MeshNormals = [];
        public Vector2[] MeshUvs = [];
        public int[] MeshTriangles = [];
        public int Uploaded = -1;

        /// <summary>Arrays for at least <paramref name="count"/> corners, the spare room degenerate.</summary>
        public void Grow(int count)
        {
            // With enough room the arrays are kept, but the tail is still wiped of what an earlier
            // ribbon left. The first size is 256 cut to 255, and 270 corners then lead to 510.
            if (count > MeshVertices.Length)
            {
                var size = Math.Max(256, MeshVertices.Length * 2);
                while (size < count)
                {
                    size *= 2;
                }

                // a 16-bit index buffer holds the ribbon as long as it can
                if (count <= MeshChunks.MaxVertices16)
                {
                    size = Math.Min(size, MeshChunks.MaxVertices16);
                }

                // whole triangles: the ribbon's corners come in threes
                size -= size % 3;

                // The cut cannot fall below count, itself a multiple of 3. Old contents are not
                // carried over, because UploadBody copies the whole ribbon in after this call.
                MeshVertices = new Vector3[size];
                MeshNormals = new Vector3[size];
                MeshUvs = new Vector2[size];
                MeshTriangles = new int[size];
            }

            Array.Fill(MeshVertices, Vertices[0], count, MeshVertices.Length - count);
            Array.Clear(MeshNormals, count, MeshNormals.Length - count);
            Array.Clear(MeshUvs, count, MeshUvs.Length - count);
            Array.Clear(MeshTriangles, count, MeshTriangles.Length - count);
            Uploaded = 0;
        }

        public static Buffers Rent()
        {
            var buffers = s_free is { Count: > 0 } free ? free.Pop() : new Buffers();
            // Resets only the marker: the lists were emptied by OnDestroy, and the arrays keep old
            // contents until Grow and UploadBody overwrite them.
            buffers.Uploaded = -1;
            return buffers;
        }

        public static void Return(Buffers buffers)
        {
            var free = s_free ??= new Stack<Buffers>();
            if (free.Count < Kept)
            {
                free.Push(buffers);
            }
        }
    }
}
