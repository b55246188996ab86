/*
 * Decides when trenches open, grow, close and disappear as a player crosses other players'
 * territories. Setup creates two map probes, whose trigger events call EnterZone and ExitZone,
 * while UpdateProcess stores the player's pose and extends each open trench. Rays against the
 * territory's 3D wall find the exact entry and exit points, because the probes only report that a
 * side has crossed. Open trenches live in digs, one per territory, and finished ones wait in
 * oldDigs until Clear or RemoveDigs destroys them. UpdateProcess should have run before a trench
 * opens, since EnterZone builds it from the stored up and right.
 */
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

/// <summary>
/// A player's trenches through other players' slabs: two probes on the map say when each side of the
/// body enters or leaves a territory, and every open trench grows with the player's steps. Purely
/// visual: no territory changes.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed partial class DigController : Component
{
    /// <summary>Samples across the body when a trench opens or closes.</summary>
    private const int CrossSamples = 11;

    /// <summary>
    /// Zero means not looked up yet; ZoneMask fills it on first use.
    /// </summary>
    private static int s_zoneMask;
    /// <summary>
    /// Starts at -1 because 0 is a valid layer number.
    /// </summary>
    private static int s_digLayer = -1;

    public References references = new();
    public SceneObject? container;
    /// <summary>
    /// Trenches with at least one side still inside, keyed by the territory they cut. Once both
    /// sides are out, ExitZone moves the trench to oldDigs.
    /// </summary>
    public readonly Dictionary<FlatZone, Dig> digs = [];
    /// <summary>
    /// Trenches that are finished but still drawn.
    /// </summary>
    public readonly List<Dig> oldDigs = [];
    /// <summary>
    /// The pose from the last UpdateProcess, zero until then. Trigger events arrive separately and
    /// use these values.
    /// </summary>
    public Vector3 position;
    public Vector3 up;
    public Vector3 right;

    private readonly List<DigCharacter> _probes = [];
    /// <summary>
    /// Scratch list for RemoveDigs, reused between calls.
    /// </summary>
    private readonly List<FlatZone> _keys = [];
    /// <summary>
    /// Scratch list for FirstWallHit; each ray overwrites the hits of the one before.
    /// </summary>
    private readonly List<RaycastHit> _hits = [];

    public IReadOnlyList<DigCharacter> Probes => _probes;

    private static Constants Constants => GameManager.Constants;

    private static int ZoneMask => s_zoneMask != 0 ? s_zoneMask : s_zoneMask = Layers.GetMask(MatchLayers.Zone3D);

    /// <summary>The layer "Dig" of every trench object.</summary>
    public static int DigLayer => s_digLayer >= 0 ? s_digLayer : s_digLayer = Layers.NameToLayer("Dig");

    protected override void Awake()
    {
        // Both emitters start out stopped; EnterZone plays them when a side enters another
        // player's territory.
        references.LeftParts?.Stop(true);
        references.RightParts?.Stop(true);
    }

    protected override void OnDestroy()
    {
        // Trenches go first, so their meshes and materials reach the pool before the container
        // that holds their objects is destroyed.
        Clear();
        if (container is not null)
        {
            SceneObject.Destroy(container);
            container = null;
        }

        // The probes hang under the mirror, not under this object, so they have to be destroyed
        // explicitly. The check covers a mirror that went first and took them with it.
        foreach (var probe in _probes)
        {
            if (probe)
            {
                SceneObject.Destroy(probe.SceneObject);
            }
        }

        _probes.Clear();
    }

    /// <summary>Once the player is set up: the trench container, the two probes under its mirror, and the manager's list.</summary>
    public void Setup()
    {
        // Without an owner nothing is created, so Setup has to be called again once the owner is
        // set.
        var owner = references.Owner;
        if (owner is null)
        {
            return;
        }

        // Container and probes are created only if missing, so a repeated call makes no
        // duplicates, and a call made before the mirror existed can be completed by a later one.
        container ??= new SceneObject(owner.Name + " Dig Container");
        if (_probes.Count == 0 && owner.Mirror is { } mirror)
        {
            _probes.Add(AddProbe(mirror, DigSide.Left, references.LeftSide));
            _probes.Add(AddProbe(mirror, DigSide.Right, references.RightSide));
        }

        DigManager.Instance?.AddDigController(this);
    }

    private DigCharacter AddProbe(MirrorCharacter mirror, DigSide side, Transform? marker)
    {
        // The probe shares the mirror's world, parent and layer. Its place on the map comes from
        // the side marker: DigCharacter casts from the marker to the planet and converts the hit's
        // texture coordinates.
        var obj = new SceneObject(mirror.World, side + " DigCharacter", mirror.Transform) { Layer = mirror.SceneObject.Layer };
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(DigCharacter.ProbeSize, DigCharacter.ProbeSize);
        box.IsTrigger = true;

        // a body of its own: the probe's contacts are not the mirror's
        obj.AddComponent<Rigidbody2D>();
        var probe = obj.AddComponent<DigCharacter>();
        probe.references.side = side;
        probe.mirrorCharacter = mirror;
        probe.target = marker;
        probe.controller = this;
        return probe;
    }

    /// <summary>Extends every open trench to the player's new place.</summary>
    public void UpdateProcess(Vector3 _position, Vector3 _up, Vector3 _right)
    {
        position = _position;
        up = _up;
        right = _right;
        // Extend does not touch digs, so looping over its values is fine here; opening or closing
        // a trench inside this loop would not be.
        foreach (var dig in digs.Values)
        {
            dig.Extend(position, up, right);
            // Exactly one side is inside, so the slab's wall passes under the body and its mask
            // needs a new point at each step.
            if (dig.LeftDig != dig.RightDig)
            {
                FindSideWallCrossing(dig);
            }
        }
    }

    public void EnterZone(DigSide digSide, FlatZone flatZone)
    {
        var owner = references.Owner;
        // Only another player's live territory is cut; unowned, own and destroyed ones are
        // ignored.
        if (flatZone.Owner is not { } zoneOwner || zoneOwner == owner || flatZone.Destroyed)
        {
            return;
        }

        if (Constants.digParticles && Parts(digSide) is { } parts)
        {
            parts.StartColor = zoneOwner.ColorItem?.ShadowColor ?? Color.Black;
            parts.EndColor = parts.StartColor;
            parts.Play();
        }

        var marker = Marker(digSide);
        if (marker is null)
        {
            return;
        }

        // The ray starts 5 units behind the marker and runs 10 units forward, because the marker
        // may already be well inside when the trigger fires. On a miss the marker's own position
        // stands in for the entry point.
        var hasHit = WallRay(marker.Position, marker.Forward, 5f, flatZone, out var entry);
        var ground = Ground(hasHit ? entry.Point : marker.Position, marker.Up);
        if (!digs.TryGetValue(flatZone, out var dig))
        {
            // The entry point lies at one edge of the body, so the trench's centre is half a unit
            // towards the other. A left entry at x = -0.5 with right (1,0,0) gives a centre at 0,
            // and its first section's left corner falls back on the entry point.
            var offset = digSide == DigSide.Left ? right * 0.5f : -right * 0.5f;
            dig = new Dig(this, flatZone, ground + offset, up, right, hasHit);
            digs[flatZone] = dig;
            // Starts the side-wall mask at the side that entered. The strip stays open, so
            // FindSideWallCrossing carries it on until the other side enters.
            SampleAcross(dig, digSide, marker.Forward);
        }

        dig.OpenSide(digSide, ground);
        // Both sides are in, so the wall no longer lies between them: one last point is added
        // where the second side crossed, and the strip is ended.
        if (dig.LeftDig && dig.RightDig)
        {
            if (WallRay(marker.Position, marker.Forward, 1f, flatZone, out var last))
            {
                dig.AddSideMaskPoint(Ground(last.Point, up), last.Normal);
            }

            dig.CloseSideMask();
        }
    }

    public void ExitZone(DigSide digSide, FlatZone flatZone)
    {
        // Stops the emitter for any territory that is not the player's own, even if no trench is
        // open for it.
        if (flatZone.Owner != references.Owner && Constants.digParticles)
        {
            Parts(digSide)?.Stop();
        }

        if (!digs.TryGetValue(flatZone, out var dig))
        {
            return;
        }

        var marker = Marker(digSide);
        // Exit rays run backwards, from 1 unit ahead of the marker to 1 unit behind it, to find
        // the wall just crossed.
        var back = -(marker?.Forward ?? Vector3.UnitZ);
        // This is the first side to leave, so a new mask strip starts here. The check must come
        // before CloseSide, which clears this side's flag.
        if (dig.LeftDig && dig.RightDig)
        {
            SampleAcross(dig, digSide, back);
        }

        var from = marker?.Position ?? position;
        var exit = WallRay(from, back, 1f, flatZone, out var hit) ? Ground(hit.Point, up) : Ground(from, up);
        // CloseSide expects the direction of travel, so the backward vector is negated again.
        dig.CloseSide(digSide, exit, -back);
        if (!dig.LeftDig && !dig.RightDig)
        {
            // Both sides are out, so the strip gets its final point. After a missed ray the hit
            // has no collider and no usable normal, and the backward direction is used instead.
            dig.AddSideMaskPoint(exit, hit.Collider is not null ? hit.Normal : back);
            dig.CloseSideMask();
            dig.Close();
            // The trench stays visible after the player has left; it only stops growing.
            oldDigs.Add(dig);
            digs.Remove(flatZone);
        }
    }

    /// <summary>Removes every trench: on entering the own territory, on a capture, when the player goes.</summary>
    public void Clear()
    {
        // Open trenches join the old ones first, so one loop destroys them all. The container and
        // probes are kept, and new trenches can open straight afterwards.
        foreach (var dig in digs.Values)
        {
            dig.Close();
            oldDigs.Add(dig);
        }

        digs.Clear();
        foreach (var dig in oldDigs)
        {
            dig.DestroyObjects();
        }

        oldDigs.Clear();
        references.LeftParts?.Stop();
        references.RightParts?.Stop();
    }

    /// <summary>Removes the open and old trenches through the territories of a killed player.</summary>
    public void RemoveDigs(List<FlatZone> flatZones, Character? fallbackOwner = null)
    {
        Character? owner = null;
        // The first territory that still has an owner decides whose trenches go; the fallback
        // serves when the list is empty or every territory has lost its owner.
        foreach (var zone in flatZones)
        {
            if (zone.Owner is { } o)
            {
                owner = o;
                break;
            }
        }

        owner ??= fallbackOwner;
        if (owner is null)
        {
            return;
        }

        // Keys are collected first, so digs is not changed while it is being enumerated.
        _keys.Clear();
        foreach (var (zone, dig) in digs)
        {
            // The trench remembers the owner it was opened with, so it is still found after its
            // territory has been cleared or has changed hands.
            if (zone.Owner == owner || dig.Owner == owner)
            {
                _keys.Add(zone);
            }
        }

        foreach (var zone in _keys)
        {
            var dig = digs[zone];
            dig.Close();
            dig.DestroyObjects();
            digs.Remove(zone);
        }

        // Runs backwards, so removing an entry does not shift those still to be checked.
        for (var i = oldDigs.Count - 1; i >= 0; i--)
        {
            if (oldDigs[i].Owner == owner)
            {
                oldDigs[i].DestroyObjects();
                oldDigs.RemoveAt(i);
            }
        }
    }

    private Transform? Marker(DigSide side) => side == DigSide.Left ? references.LeftSide : references.RightSide;

    private ParticleEmitter? Parts(DigSide side) => side == DigSide.Left ? references.LeftParts : references.RightParts;

    // 11 points across the body, from the given side to the other, each where the slab's wall meets it
    private void SampleAcross(Dig dig, DigSide from, Vector3 direction)
    {
        // Both markers are needed, as the samples run on the line between them.
        if (references.LeftSide is not { } left || references.RightSide is not { } rightSide)
        {
            return;
        }

        var a = from == DigSide.Left ? left.Position : rightSide.Position;
        var b = from == DigSide.Left ? rightSide.Position : left.Position;
        for (var i = 0; i < CrossSamples; i++)
        {
            // Dividing by 10 as a float gives steps of 0, 0.1, 0.2 up to 1, so both markers are
            // sampled; integer division would give 0 for all but the last.
            var p = Vector3.Lerp(a, b, i / (float)(CrossSamples - 1));
            // Stops at the first miss instead of skipping it, so the strip never bridges a gap
            // where the wall is out of reach.
            if (!WallRay(p, direction, 1f, dig.FlatZone, out var hit))
            {
                break;
            }

            dig.AddSideMaskPoint(Ground(hit.Point, up), hit.Normal);
        }
    }

    // with one side in, the slab's wall runs between the markers: mark where it is crossed
    private void FindSideWallCrossing(Dig dig)
    {
        // The ray goes from the side that is in to the side that is out, so it meets the wall from
        // within the territory.
        var inside = dig.LeftDig ? references.LeftSide : references.RightSide;
        var other = dig.LeftDig ? references.RightSide : references.LeftSide;
        if (inside is null || other is null)
        {
            return;
        }

        var delta = other.Position - inside.Position;
        var length = delta.Length();
        // Markers at the same place would make the division below produce an invalid direction;
        // the length is tested first to prevent that.
        if (length <= 0f || !FirstWallHit(inside.Position, delta / length, length, dig.FlatZone, out var hit))
        {
            return;
        }

        dig.AddSideMaskPoint(Ground(hit.Point, up), hit.Normal);
    }

    /// <summary>A ray through a point both ways along a direction: the first hit on the territory's wall.</summary>
    public bool WallRay(Vector3 from, Vector3 direction, float offset, FlatZone zone, out RaycastHit hit) =>
        FirstWallHit(from - (direction * offset), direction, 2f * offset, zone, out hit);

    /// <summary>
    /// Finds the nearest hit on this territory's own wall. It returns false, with a default hit,
    /// when there is no map, the territory has no 3D mesh or collider, or the ray misses.
    /// </summary>
    private bool FirstWallHit(Vector3 origin, Vector3 direction, float length, FlatZone zone, out RaycastHit hit)
    {
        hit = default;
        if (WorldMapManager.Instance is not { } map || !map.zone3D.TryGetValue(zone, out var mesh) || mesh.meshCollider is not { } wall)
        {
            return false;
        }

        _hits.Clear();
        Physics.RaycastAll(new Ray(origin, direction), length, ZoneMask, _hits);
        var best = float.PositiveInfinity;
        foreach (var h in _hits)
        {
            // Walls of neighbouring territories share the layer, so hits are filtered by collider.
            // The smallest distance is searched for rather than relying on the order of the list.
            if (h.Collider == wall && h.Distance < best)
            {
                best = h.Distance;
                hit = h;
            }
        }

        return best < float.PositiveInfinity;
    }

    /// <summary>The planet's surface under a point; the point itself when the ray misses.</summary>
    public static Vector3 Ground(Vector3 point, Vector3 upAxis)
    {
        // Starts one axis length above the point, so a point slightly below the surface is still
        // found. With a unit axis the 10-unit ray reaches 9 units below the point.
        if (MatchPlanet.Instance is { } planet && planet.Raycast(point + upAxis, -upAxis, 10f, out var hit))
        {
            return hit.point;
        }

        return point;
    }

    /// <summary>Editor references of a controller.</summary>
    public sealed class References
    {
        public Character? Owner;
        public Transform? LeftSide;
        public Transform? RightSide;
        public ParticleEmitter? LeftParts;
        public ParticleEmitter? RightParts;
    }
}
