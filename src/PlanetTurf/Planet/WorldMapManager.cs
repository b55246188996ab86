/*
 * Keeps the map from each FlatZone to its Zone3D mesh and decides when a character's new meshes
 * replace the old ones. RefreshFlatZones cancels that character's earlier calculations, registers
 * a new one in calculations and starts it; on completion OnCalculationComplete animates the
 * meshes, reports the score and drops the entry. The entry doubles as the cancel marker:
 * RemovePlayer deletes it, and a completion that finds none stops there. Coverage is summed from
 * the same zone3D map, so a mesh counts only while it is listed there.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Planet;

/// <summary>
/// Owner of every territory mesh of a match: meshes each change of a player's territories, shows the
/// new meshes when all have arrived, cancels outdated work, measures coverage, and prepares the human
/// player's meshes for the home screen at game over.
/// </summary>
public sealed partial class WorldMapManager : Component
{
    public readonly Dictionary<FlatZone, Zone3D> zone3D = [];
    public readonly Dictionary<Character, List<Calculation>> calculations = [];
    private readonly Queue<MeshThreadInfo> meshThreadInfoQueue = new();
    private readonly List<FlatZone> _purge = [];
    private MeshRenderer? _endZoneRenderer;

    public static WorldMapManager? Instance => World.CurrentOrNull?.Local<WorldMapManager>();

    /// <summary>The body being played; its point data serves the surface lookup.</summary>
    public Planet.PlanetObject? CurrentPlanet { get; set; }

    /// <summary>Whether the current body is a satellite (its home-screen slabs are scaled down).</summary>
    public bool CurrentIsSatellite { get; set; }

    public MeshRenderer? EndZoneRenderer => _endZoneRenderer;

    /// <summary>Called with the stored meshes when the game-over request is done (the match controller's continuation).</summary>
    public Action<List<MeshData>>? GameOverCallback { get; set; }

    /// <summary>Gives a light vibration when the human player captures (wired by the match effects).</summary>
    public static Action? LightVibration
    {
        // Kept on the current WorldHooks instead of in a static field here, so a read gives null
        // when there are no current hooks.
        get => WorldHooks.Current?.LightVibration;
        set => WorldHooks.ForSetting()?.LightVibration = value;
    }

    private static Constants Constants => GameManager.Constants;

    protected override void Awake() => World.SetLocal(this);

    protected override void OnDestroy()
    {
        // Another manager may have registered itself since, and its registration must stay.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<WorldMapManager>(null);
        }
    }

    protected override void Update() => HandOverMeshThreadResults();

    /// <summary>A body for the lookup made from a plain point set (fixtures and tools), filed into a grid.</summary>
    public void SetPlanetPoints(IReadOnlyList<Point> planetPoints, int gridSize)
    {
        // The grid size is raised to at least 1, and the data is created from the body's own
        // value, so both agree on the cell layout.
        var body = new Planet.PlanetObject { planetName = "points", gridSize = Math.Max(1, gridSize) };
        var data = Planet.PlanetObject.PlanetPointsSaved.CreateEmpty(body.gridSize);
        foreach (var p in planetPoints)
        {
            data.PlanetPoints.Add(p);
            var cell = body.GetCellFromUVCoordinate(p.uvcoordinate);
            data.grid[body.GetCellIdFromCoordinate(cell)].points.Add(p);
        }

        body.Data = data;
        CurrentPlanet = body;
    }

    public Point? GetPointAtUVCoordinate(Vector2 uvCoordinate, bool extendSearchToNeighbourCells) =>
        CurrentPlanet?.GetPointAtUVCoordinate(uvCoordinate, extendSearchToNeighbourCells);

    public void RefreshFlatZones(Character? character, List<FlatZone> flatZones, List<FlatZone>? flatZonesRemoved, bool isCutted)
    {
        // This edits the caller's list. When nothing live is left, the method returns before
        // touching calculations, so earlier work goes on.
        flatZones.RemoveAll(static z => z is null || !z || z.Destroyed);
        if (flatZones.Count == 0 || character is null)
        {
            return;
        }

        if (calculations.TryGetValue(character, out var pending))
        {
            // Older results are outdated by this change. The cleared list stays in the dictionary
            // and takes the new calculation.
            foreach (var c in pending)
            {
                c.Cancel();
            }

            pending.Clear();
        }
        else
        {
            pending = [];
            calculations[character] = pending;
        }

        Action? afterCalculation = null;
        Action? afterAnimation = null;
        if (flatZonesRemoved is not null)
        {
            // Copied because the callbacks can run later, when the caller may have changed its
            // list.
            var removed = new List<FlatZone>(flatZonesRemoved);
            afterCalculation = () =>
            {
                foreach (var z in removed)
                {
                    RemoveZone(z);
                }
            };
            // The meshes are looked up now, because RemoveZone takes their zones out of zone3D and
            // a later lookup would miss them.
            var deleteList = new List<Zone3D>();
            foreach (var z in removed)
            {
                if (z is not null && zone3D.TryGetValue(z, out var mesh))
                {
                    deleteList.Add(mesh);
                }
            }

            afterAnimation = () =>
            {
                foreach (var m in deleteList)
                {
                    m.DestroyZoneImmediate();
                }
            };
        }

        var calculation = new Calculation(character, [.. flatZones], afterCalculation, afterAnimation, isCutted);
        // Registered before the start, because OnCalculationComplete gives up when the character
        // has no entry.
        pending.Add(calculation);
        if (pending.Count == 1)
        {
            calculation.StartCalculation(zone3D, character, () => OnCalculationComplete(calculation));
        }

        if (!character.IA && !isCutted)
        {
            LightVibration?.Invoke();
        }
    }

    private void OnCalculationComplete(Calculation calculation)
    {
        var character = calculation.Character;
        if (character is null || !character)
        {
            Log.Info("!! character is dead or deleted !!");
            return;
        }

        if (!calculations.ContainsKey(character))
        {
            Log.Info("!! calculations as been canceled !!");
            return;
        }

        var zones = calculation.zones;
        if (character.Score >= 1f)
        {
            // Meshes of a human owner ignore this callback (see Zone3D.OnDestroyCallback), so the
            // loop below destroys the calculation's meshes directly.
            character.OnDestroyCallback?.Invoke();
            foreach (var z in zones)
            {
                z.DestroyZoneImmediate();
            }
        }

        for (var i = 0; i < zones.Count; i++)
        {
            // A cut passes 0, which puts the meshes at full height without a rise. The callback
            // goes to the first mesh alone, so the replaced meshes are removed once and not once
            // per zone.
            zones[i].Animation(calculation.IsCutted ? 0f : Constants.ZoneAnimationTime, i == 0 ? calculation.callbackAfterZoneAnimation : null);
        }

        GameManager.Instance?.OnScoreChange(character);
        Territory.SkinZoneECS.Instance?.RefreshSkinECS(character, calculation.IsCutted);
        calculations.Remove(character);
    }

    public void RemoveZone(FlatZone flatZone)
    {
        // Besides the given zone, this sweeps out keys that have died in the meantime. They are
        // gathered first and removed in a second pass, so the dictionary is not changed while it
        // is enumerated. The meshes themselves are not destroyed here.
        _purge.Clear();
        foreach (var key in zone3D.Keys)
        {
            if (key is null || !key || key.Destroyed)
            {
                _purge.Add(key!);
            }
        }

        foreach (var key in _purge)
        {
            zone3D.Remove(key);
        }

        if (flatZone is not null)
        {
            zone3D.Remove(flatZone);
        }
    }

    public void RemovePlayer(Character character, List<FlatZone> flatZones)
    {
        if (calculations.TryGetValue(character, out var pending))
        {
            foreach (var c in pending)
            {
                c.Cancel();
            }

            calculations.Remove(character);
        }

        foreach (var z in flatZones)
        {
            if (z is not null && zone3D.TryGetValue(z, out var mesh))
            {
                // Taken off the map before the kill, so the surface stops counting toward the
                // score.
                zone3D.Remove(z);
                mesh.Kill();
            }
        }
    }

    public float GetSurfaceSize(Character character)
    {
        // A new mesh whose top surface has not arrived yet still adds its initial 0.
        var sum = 0f;
        foreach (var (zone, mesh) in zone3D)
        {
            if (mesh && zone.Owner == character)
            {
                sum += mesh.surfaceSize;
            }
        }

        return sum;
    }

    public float GetScorePercent(Character character)
    {
        // The result is a fraction: 25 units of a surface of 100 give 0.25. Without a body, or
        // with a surface of 0, it is 0 and no division takes place.
        var surface = CurrentPlanet?.PlanetSurface ?? 0f;
        return surface > 0f ? GetSurfaceSize(character) / surface : 0f;
    }
}
