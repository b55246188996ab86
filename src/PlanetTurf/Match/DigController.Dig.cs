/*
 * Builds the visible trench that a player's body cuts through one territory's slab. The
 * constructor lays the first cross-section and opens the top mask. OpenSide then adds a wall for
 * each side that enters, Extend adds a stretch to each open mesh, and CloseSide trims and ends a
 * wall. All of them share newVertices and lastVertices, the current and previous cross-sections,
 * while maskLastVertices links the points of the side-wall mask in the same way. Finished
 * renderers move to garbages and stay visible until DestroyObjects returns meshes and materials to
 * the pool.
 */
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

public sealed partial class DigController
{
    /// <summary>Masks are drawn before every opaque body, so the slab they cut tests the stencil they wrote.</summary>
    public const int MaskRenderQueue = 1990;

    /// <summary>Half the thickness of the side-wall mask round the slab's wall.</summary>
    private const float SideMaskDepth = 0.02f;

    /// <summary>One trench through one territory.</summary>
    public sealed class Dig
    {
        /// <summary>
        /// The territory being cut. The controller uses it as the key in digs and to find the wall
        /// collider for its rays.
        /// </summary>
        public readonly FlatZone FlatZone;
        /// <summary>
        /// True while this side of the body is inside the territory. When the two flags differ, the
        /// slab's wall runs between the markers and the controller keeps tracing it.
        /// </summary>
        public bool LeftDig;
        public bool RightDig;
        /// <summary>
        /// Renderers that no longer grow but are still drawn; DestroyObjects empties the list.
        /// </summary>
        public readonly List<MeshRenderer> garbages = [];
        /// <summary>
        /// The four renderers below are non-null only while their mesh still grows, and Extend
        /// tests them instead of the flags.
        /// </summary>
        public MeshRenderer? leftMeshFilter;
        public MeshRenderer? rightMeshFilter;
        public MeshRenderer? topMeshFilter;
        public MeshRenderer? sideMaskMeshFilter;
        public readonly Material sideMaterial;
        public readonly Material topMaterial;
        public readonly Material sideMaskMaterial;
        public readonly SceneObject? container;
        /// <summary>
        /// The mesh data is kept here and Upload copies it into the renderer's mesh, so a match
        /// without rendering can still extend and trim it.
        /// </summary>
        public readonly MeshComp leftMeshComp = new();
        public readonly MeshComp rightMeshComp = new();
        public readonly MeshComp topMeshComp = new();
        public readonly MeshComp sideMaskMeshComp = new();
        /// <summary>
        /// The latest cross-section, in the fixed order bottom left, top left, top right, bottom
        /// right; OpenSide and Extend index into it by that order.
        /// </summary>
        public readonly List<Vector3> newVertices = [];
        public readonly List<Vector3> lastVertices = [];
        /// <summary>
        /// Edges of the last mask point: front, behind, then the same two raised to the slab's top.
        /// Empty means the next point starts a new strip.
        /// </summary>
        public readonly List<Vector3> maskLastVertices = [];
        public Vector3 position;
        public Vector3 upNormal;
        public Vector3 rightNormal;

        /// <summary>
        /// Every material NewMaterial hands out, so that DestroyObjects can give each one back.
        /// </summary>
        private readonly List<Material> _materials = [];

        public Dig(DigController controller, FlatZone flatZone, Vector3 start, Vector3 up, Vector3 right, bool entryHit)
        {
            // The container and the materials must be set before NewObject runs below, because it
            // parents to the one and assigns the other.
            FlatZone = flatZone;
            Owner = flatZone.Owner;
            container = controller.container;
            var color = Owner?.ColorItem?.ZoneColor ?? Color.White;
            // The value is shifted by one, so owner id 0 writes 1 and owner id 3 writes 4; a
            // territory without an owner also gets 1.
            var stencil = (Owner?.OwnerId ?? 0) + 1;
            sideMaterial = NewMaterial("lit");
            sideMaterial.Color = color;
            topMaterial = MaskMaterial(color, stencil);
            sideMaskMaterial = MaskMaterial(color, stencil);
            position = start;
            upNormal = up;
            rightNormal = right;
            topMeshFilter = NewObject("Top Mask", topMaterial, false);
            // With a wall hit, the top mask is started half a unit behind the entry point, so the
            // slab's edge is covered too. With up (0,1,0) and right (1,0,0) the cross product is
            // (0,0,-1), which points backwards, and the two triangles form a patch 1 wide and 0.5
            // deep at slab height.
            if (entryHit)
            {
                var h = ZoneHeight;
                var tl = start + (up * h) - (right * 0.5f);
                var tr = start + (up * h) + (right * 0.5f);
                var back = Vector3.Cross(up, right) * 0.5f;
                topMeshComp.AddTriangle(tl + back, tl, tr, up);
                topMeshComp.AddTriangle(tr + back, tl + back, tr, up);
            }

            // Fills newVertices and leaves lastVertices empty, so the first Extend already has a
            // section to join to.
            Section(start, up, right);
            Upload(topMeshFilter, topMeshComp);
        }

        /// <summary>The owner of the territory crossed, kept after the territory is gone.</summary>
        public Character? Owner { get; }

        /// <summary>
        /// True from construction until Close, since the top mask opens in the constructor and only
        /// Close ends it. The side-wall mask does not count.
        /// </summary>
        public bool Open => leftMeshFilter is not null || rightMeshFilter is not null || topMeshFilter is not null;

        /// <summary>
        /// Trench walls and masks reach as high as the slab is raised, read from the tuning on each
        /// use.
        /// </summary>
        private static float ZoneHeight => Constants.ZoneDisplacement;

        /// <summary>Opens one side's wall with its entry end between the slab's wall at <paramref name="ground"/> and the trench.</summary>
        public void OpenSide(DigSide side, Vector3 ground)
        {
            // The opening quad needs the current cross-section to join to.
            if (newVertices.Count < 4)
            {
                return;
            }

            // The quad runs from the slab's wall to the current section. For the side that starts
            // the trench, ground coincides with that section's bottom corner, so the quad has no
            // length; for the side that enters later it spans the gap between them. Either way it
            // adds 12 vertices, the number CloseSide counts on.
            var h = ZoneHeight;
            var top = ground + (upNormal * h);
            if (side == DigSide.Left)
            {
                leftMeshFilter ??= NewObject("Left", sideMaterial, true);
                leftMeshComp.AddTwoSided(ground, top, newVertices[0], rightNormal);
                leftMeshComp.AddTwoSided(top, newVertices[1], newVertices[0], rightNormal);
                LeftDig = true;
                Upload(leftMeshFilter, leftMeshComp);
            }
            else
            {
                // The right wall mirrors the left: corners 3 and 2 take the place of 0 and 1, and
                // the normal is negated so that both walls face into the trench.
                rightMeshFilter ??= NewObject("Right", sideMaterial, true);
                rightMeshComp.AddTwoSided(ground, newVertices[3], top, -rightNormal);
                rightMeshComp.AddTwoSided(top, newVertices[3], newVertices[2], -rightNormal);
                RightDig = true;
                Upload(rightMeshFilter, rightMeshComp);
            }
        }

        /// <summary>A new cross-section at the player and the stretch from the last one for every open object.</summary>
        public void Extend(Vector3 at, Vector3 up, Vector3 right)
        {
            // A zero vector counts as no position: section, normals and meshes stay as they were.
            if (at == Vector3.Zero)
            {
                return;
            }

            position = at;
            upNormal = up;
            rightNormal = right;
            // Moves the current section to lastVertices before writing the new one, so the corners
            // read below are one step apart.
            Section(at, up, right);
            if (lastVertices.Count < 4)
            {
                return;
            }

            // Names read as last or new, top or bottom, left or right: ltl is the last section's
            // top left corner.
            Vector3 lbl = lastVertices[0], ltl = lastVertices[1], ltr = lastVertices[2], lbr = lastVertices[3];
            Vector3 nbl = newVertices[0], ntl = newVertices[1], ntr = newVertices[2], nbr = newVertices[3];
            // Each step adds one quad, two triangles and 6 vertices, to a wall. CloseSide removes
            // stretches in sixes and reads the last corners by position, so the order of these
            // triangles must not change without changing it too.
            if (leftMeshFilter is not null)
            {
                leftMeshComp.AddTriangle(lbl, ltl, nbl, right);
                leftMeshComp.AddTriangle(ltl, ntl, nbl, right);
                Upload(leftMeshFilter, leftMeshComp);
            }

            if (rightMeshFilter is not null)
            {
                rightMeshComp.AddTriangle(ltr, nbr, ntr, -right);
                rightMeshComp.AddTriangle(ltr, lbr, nbr, -right);
                Upload(rightMeshFilter, rightMeshComp);
            }

            // The top mask grows even when only one side is inside, over the full width of the
            // body.
            if (topMeshFilter is not null)
            {
                topMeshComp.AddTriangle(ltl, ntl, ntr, up);
                topMeshComp.AddTriangle(ltr, ltl, ntr, up);
                Upload(topMeshFilter, topMeshComp);
            }
        }

        /// <summary>Closes one side's wall at the exit point <paramref name="exit"/>, trimming stretches that ran past it.</summary>
        public void CloseSide(DigSide side, Vector3 exit, Vector3 forward)
        {
            var left = side == DigSide.Left;
            var filter = left ? leftMeshFilter : rightMeshFilter;
            var comp = left ? leftMeshComp : rightMeshComp;
            // The flag is cleared before the renderer is checked, so ExitZone sees the right state
            // even if this side had no wall.
            if (left)
            {
                LeftDig = false;
            }
            else
            {
                RightDig = false;
            }

            if (filter is null)
            {
                return;
            }

            // the opening end takes 12 vertices (two-sided); keep it and one stretch
            while (comp.vertices.Count >= 12 + 6 + 6 && Vector3.Dot(comp.vertices[^1] - exit, forward) > 0f)
            {
                // One stretch is 6 vertices. From 30 vertices, the loop can drop to 24 and then
                // 18, where it stops even if the end still lies past the exit.
                comp.RemoveLast(6);
            }

            var h = ZoneHeight;
            var top = exit + (upNormal * h);
            // At least the opening and one stretch must exist, otherwise the indexes below would
            // not point at a stretch's corners.
            if (comp.vertices.Count >= 18)
            {
                // Extend ends a left stretch with ltl, ntl, nbl, so the top corner is second from
                // last. A right stretch ends with ntr, ltr, lbr, nbr, so its top corner is fourth
                // from last. The closing quad joins these two corners to the slab's wall at the
                // exit.
                var bottom = comp.vertices[^1];
                var upper = left ? comp.vertices[^2] : comp.vertices[^4];
                comp.AddTwoSided(bottom, upper, exit, left ? rightNormal : -rightNormal);
                comp.AddTwoSided(upper, top, exit, left ? rightNormal : -rightNormal);
            }

            Upload(filter, comp);
            // The wall stays visible in garbages, and with its field set to null Extend no longer
            // lengthens it.
            garbages.Add(filter);
            if (left)
            {
                leftMeshFilter = null;
            }
            else
            {
                rightMeshFilter = null;
            }
        }

        /// <summary>
        /// A point where the player crosses the slab's wall: two vertical edges, just in front of and
        /// just behind the wall, joined to the last point's edges.
        /// </summary>
        public void AddSideMaskPoint(Vector3 ground, Vector3 wallNormal)
        {
            // The two edges lie 0.02 either side of the wall along its normal, so the mask is 0.04
            // thick and encloses the wall's surface.
            var h = upNormal * ZoneHeight;
            var front = ground + (wallNormal * SideMaskDepth);
            var behind = ground - (wallNormal * SideMaskDepth);
            // The first point only stores its edges; from the second on, each point adds a front
            // face, a back face and an end cap. A strip with a single point therefore draws
            // nothing.
            if (maskLastVertices.Count == 4)
            {
                sideMaskMeshFilter ??= NewObject("Side Mask", sideMaskMaterial, false);
                Vector3 lf = maskLastVertices[0], lb = maskLastVertices[1];
                sideMaskMeshComp.AddTwoSided(lf, lf + h, front, wallNormal);
                sideMaskMeshComp.AddTwoSided(lf + h, front + h, front, wallNormal);
                sideMaskMeshComp.AddTwoSided(lb, lb + h, behind, wallNormal);
                sideMaskMeshComp.AddTwoSided(lb + h, behind + h, behind, wallNormal);

                // the ends across the wall's thickness
                sideMaskMeshComp.AddTwoSided(front, behind, front + h, wallNormal);
                sideMaskMeshComp.AddTwoSided(behind, behind + h, front + h, wallNormal);
                Upload(sideMaskMeshFilter, sideMaskMeshComp);
            }

            // The new edges replace the old ones, so the next point continues from here.
            maskLastVertices.Clear();
            maskLastVertices.Add(front);
            maskLastVertices.Add(behind);
            maskLastVertices.Add(front + h);
            maskLastVertices.Add(behind + h);
        }

        /// <summary>Ends the current side-wall mask; a later crossing starts a new one.</summary>
        public void CloseSideMask()
        {
            if (sideMaskMeshFilter is not null)
            {
                // The upload has to come before the comp is cleared below, since an empty comp is
                // skipped and the mesh keeps what it was last given.
                Upload(sideMaskMeshFilter, sideMaskMeshComp);
                garbages.Add(sideMaskMeshFilter);
                sideMaskMeshFilter = null;
            }

            // Clearing both lists keeps the next strip from being joined to this one across the
            // trench.
            sideMaskMeshComp.Clear();
            maskLastVertices.Clear();
        }

        /// <summary>Closes the trench: its open objects stay shown until it is removed.</summary>
        public void Close()
        {
            // The array holds the renderers before the fields are set to null. A second call finds
            // only nulls and adds nothing, so DestroyObjects can call this again.
            foreach (var filter in new[] { leftMeshFilter, rightMeshFilter, topMeshFilter, sideMaskMeshFilter })
            {
                if (filter is not null)
                {
                    garbages.Add(filter);
                }
            }

            leftMeshFilter = rightMeshFilter = topMeshFilter = sideMaskMeshFilter = null;
            LeftDig = RightDig = false;
        }

        /// <summary>Destroys every object of the trench and gives meshes and materials back to the pool.</summary>
        public void DestroyObjects()
        {
            // Moves anything still open into garbages, so one loop covers all renderers.
            Close();
            var pool = CustomPool.Instance;
            foreach (var filter in garbages)
            {
                // Skips renderers whose object has already been destroyed.
                if (filter)
                {
                    pool?.ReleaseMesh(filter.Mesh);
                    // The mesh is detached after its release, so the dying renderer no longer
                    // refers to a mesh the pool may hand to another trench.
                    filter.Mesh = null;
                    SceneObject.Destroy(filter.SceneObject);
                }
            }

            garbages.Clear();
            // Materials go back last, after every renderer that used them has been dealt with.
            foreach (var m in _materials)
            {
                pool?.ReleaseMaterial(m);
            }

            _materials.Clear();
        }

        /// <summary>All objects of the trench, open and finished.</summary>
        public IEnumerable<MeshRenderer> Objects()
        {
            // The sequence is read lazily from the live list, so the trench must not be closed or
            // destroyed while a caller is looping over it.
            foreach (var g in garbages)
            {
                yield return g;
            }

            foreach (var filter in new[] { leftMeshFilter, rightMeshFilter, topMeshFilter, sideMaskMeshFilter })
            {
                if (filter is not null)
                {
                    yield return filter;
                }
            }
        }

        /// <summary>
        /// Shifts the current section to lastVertices and writes a new one, one unit wide when
        /// right has length 1. With at (10,0,0), up (0,1,0), right (1,0,0) and a height of 1, the
        /// corners are (9.5,0,0), (9.5,1,0), (10.5,1,0) and (10.5,0,0).
        /// </summary>
        private void Section(Vector3 at, Vector3 up, Vector3 right)
        {
            lastVertices.Clear();
            lastVertices.AddRange(newVertices);
            newVertices.Clear();
            var h = up * ZoneHeight;
            var bl = at - (right * 0.5f);
            var br = at + (right * 0.5f);
            newVertices.Add(bl);
            newVertices.Add(bl + h);
            newVertices.Add(br + h);
            newVertices.Add(br);
        }

        private Material NewMaterial(string shader)
        {
            // Falls back to a fresh material when there is no pool; it is recorded either way.
            var m = CustomPool.Instance?.GetMaterial(shader) ?? new Material(shader);
            _materials.Add(m);
            return m;
        }

        // writes the territory owner's stencil value and nothing else, so the owner's slab is left out there
        private Material MaskMaterial(Color color, int stencil)
        {
            // Goes through NewMaterial so that masks are released together with the wall
            // materials.
            var m = NewMaterial("unlit");
            m.Color = color;
            m.SetFloat("_Stencil", stencil);
            m.SetFloat("_StencilComp", 8);
            m.SetFloat("_StencilOp", 2);
            m.SetFloat("_ColorMask", 0);
            m.SetFloat("_ZWrite", 0);
            m.RenderQueue = MaskRenderQueue;
            return m;
        }

        /// <summary>
        /// Parents the object to the controller's container on the dig layer. Walls cast shadows
        /// and masks do not. The mesh is marked dynamic because Upload rewrites it as the trench
        /// grows.
        /// </summary>
        private MeshRenderer NewObject(string name, Material material, bool shadows)
        {
            var obj = new SceneObject(name, container?.Transform) { Layer = DigLayer };
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.CastShadows = shadows;
            renderer.Material = material;
            var mesh = CustomPool.Instance?.GetMesh() ?? new Mesh(name);
            mesh.Dynamic = true;
            renderer.Mesh = mesh;
            return renderer;
        }

        /// <summary>
        /// Replaces the whole mesh with the comp's data each time, so the cost of a step grows with
        /// the trench's length. Nothing is sent while the comp is empty.
        /// </summary>
        private static void Upload(MeshRenderer? filter, MeshComp comp)
        {
            // headless matches draw nothing: the data stays in the comps
            if (filter?.Mesh is not { } mesh || comp.vertices.Count == 0 || !filter.World.Service<MatchRendering>().UploadTrailMeshes)
            {
                return;
            }

            mesh.Vertices = [.. comp.vertices];
            mesh.Normals = [.. comp.normals];
            mesh.Triangles = [.. comp.triangles];
        }
    }
}
