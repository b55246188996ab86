using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Planet;

/// <summary>
/// The planet list and the body being played (a main planet or one of its satellites), with that body's
/// point data loaded; builds the match's planet objects. One per run, kept across scenes.
/// </summary>
public sealed class PlanetManager : Component
{
    private static readonly Color s_ground = new(0.78f, 0.93f, 0.88f);

    public List<Planet> planetList = [];
    public Planet? actualPlanet;
    public PlanetObject? actualPlanetObject;
    public bool unlock100PercentPlanet;
    public Material? planetMaterial;
    public Material? minimapMaterial;
    public Material? gameoverMaterial;

    /// <summary>The next match starts from the stored best territories.</summary>
    public bool StartFromBest;

    private bool _isSatellite;
    private int _actualPlanetID;
    private SceneObject? _planetInstance;

    public static PlanetManager? Instance => World.CurrentOrNull?.Local<PlanetManager>();

    public bool IsSatellite => _isSatellite;

    public int ActualPlanetID => _actualPlanetID;

    public SceneObject? PlanetInstance => _planetInstance;

    public static Constants Constants => GameManager.Constants;

    /// <summary>The run's manager over <paramref name="planets"/>, made (and kept across scenes) on first call in this world.</summary>
    public static PlanetManager Ensure(World world, List<Planet> planets)
    {
        if (world.Local<PlanetManager>() is { } existing && existing)
        {
            return existing;
        }

        var obj = new SceneObject(world, "PlanetManager");
        return obj.AddComponent(new PlanetManager { planetList = planets });
    }

    /// <summary>The run's manager over the game's planets.</summary>
    public static PlanetManager Ensure(World world) => Ensure(world, MatchScene.Content.Planets);

    protected override void Awake()
    {
        if (World.Local<PlanetManager>() is { } other && other && other != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        World.SetLocal(this);
        SceneObject.DontDestroyOnLoad();
        Progression.Save.PlanetCount = planetList.Count;
        if (Constants.UnlockAllPlanets)
        {
            while (PlanetsData.GetTotalPlanetUnlocked() < planetList.Count)
            {
                PlanetsData.UnlockPlanet();
            }
        }

        if (PlanetsData.GetTotalPlanetUnlocked() == 0)
        {
            PlanetsData.UnlockPlanet();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<PlanetManager>(null);
        }
    }

    /// <summary>Selects a body: <paramref name="satelliteID"/> −1 (or a planet without that satellite) is the main body.</summary>
    public void SelectPlanet(int planetID, int satelliteID)
    {
        if (planetList.Count == 0)
        {
            return;
        }

        var planet = GetPlanet(planetID);
        PlanetsData.SetPlanetSelected(planet.MainPlanetObject.planetName);
        actualPlanet = planet;
        var satellite = satelliteID >= 0 && satelliteID < planet.SatelliteObject.Length;
        var body = satellite ? planet.SatelliteObject[satelliteID] : planet.MainPlanetObject;
        _isSatellite = satellite;
        if (body == actualPlanetObject)
        {
            _actualPlanetID = planetID;
            return;
        }

        actualPlanetObject?.UnLoad();
        if (!body.HasData)
        {
            body.Load();
        }

        actualPlanetObject = body;
        _actualPlanetID = planetID;
    }

    /// <summary>Selects the body with this key or public name; false when no planet has it.</summary>
    public bool SelectBody(string name)
    {
        for (var id = 0; id < planetList.Count; id++)
        {
            var planet = planetList[id];
            if (Matches(planet.MainPlanetObject, name))
            {
                SelectPlanet(id, -1);
                return true;
            }

            for (var s = 0; s < planet.SatelliteObject.Length; s++)
            {
                if (Matches(planet.SatelliteObject[s], name))
                {
                    SelectPlanet(id, s);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The planet at an index; an index past the end wraps around.</summary>
    public Planet GetPlanet(int planetID)
    {
        var count = planetList.Count;
        if (count == 0)
        {
            throw new InvalidOperationException("The planet list is empty");
        }

        while (planetID >= count)
        {
            planetID -= count;
        }

        return planetList[Math.Max(planetID, 0)];
    }

    public Planet? GetPlanet() => actualPlanet;

    public PlanetObject? GetActualPlanetObject() => actualPlanetObject;

    public bool IsMainPlanet() => actualPlanet is not null && actualPlanet.MainPlanetObject == actualPlanetObject;

    public int GetPlanetID() => _actualPlanetID;

    /// <summary>The first planet whose main body has this name; 0 when none has.</summary>
    public int GetPlanetID(string planetName)
    {
        for (var i = 0; i < planetList.Count; i++)
        {
            if (planetList[i].MainPlanetObject.planetName == planetName)
            {
                return i;
            }
        }

        return 0;
    }

    public string? GetPlanetName(int planetID) =>
        planetID >= 0 && planetID < planetList.Count ? planetList[planetID].MainPlanetObject.planetName : null;

    /// <summary>Unlocks the next planet while some are still locked.</summary>
    public void UnlockPlanet()
    {
        if (PlanetsData.GetTotalPlanetUnlocked() < planetList.Count)
        {
            PlanetsData.UnlockPlanet();
        }
    }

    /// <summary>Planets with an index below the unlocked counter are open.</summary>
    public static bool IsUnlocked(int planetID) => planetID < PlanetsData.GetTotalPlanetUnlocked();

    public float GetNextPlanetPrice(int planetID) => Constants.PlanetPrice.Evaluate(planetID);

    /// <summary>The body on the layer "Planet" that characters walk on, and its copy for the game-over camera.</summary>
    public MatchPlanet? CreatePlanetInGame(Transform? parent = null)
    {
        if (actualPlanetObject is not { planetMesh: { } mesh } body)
        {
            return null;
        }

        var obj = new SceneObject(World, "Planet", parent);
        var planet = obj.AddComponent<MatchPlanet>();
        planet.SetBody(body);
        if (planetMaterial is not null)
        {
            obj.GetComponent<MeshRenderer>()!.Material = planetMaterial;
        }

        _planetInstance = obj;

        // Kept off: every camera of this build sees the layer "Planet" already, and a second copy of a
        // 50k-triangle body would only cost frames until the end camera looks at its own layer.
        var end = new SceneObject(World, "Planet GameOver", parent) { Layer = Layers.NameToLayer(MatchLayers.GameOverCamera) };
        end.Transform.LocalScale = new Vector3(body.planetSize);
        var endRenderer = end.AddComponent<MeshRenderer>();
        endRenderer.Mesh = mesh;
        endRenderer.Material = gameoverMaterial ?? new Material("lit") { Color = s_ground };
        end.SetActive(false);
        CreateMinimapInGame(parent);
        return planet;
    }

    /// <summary>The body for the minimap camera, on the layer "Minimap".</summary>
    public SceneObject? CreateMinimapInGame(Transform? parent = null)
    {
        if (actualPlanetObject is not { planetMesh: { } mesh } body)
        {
            return null;
        }

        var obj = new SceneObject(World, "Minimap", parent) { Layer = Layers.NameToLayer(MatchLayers.Minimap) };
        obj.Transform.LocalScale = new Vector3(body.planetSize);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = minimapMaterial ?? new Material("lit") { Color = s_ground };
        return obj;
    }

    public Bounds GetPlanetBounds() => MatchPlanet.Instance is { HasBody: true } planet ? planet.Bounds : default;

    /// <summary>Stores a new best of the human player on the current body.</summary>
    public void SaveProgression(List<MeshData> meshDatas, List<Territory.FlatZone> flatZones, Vector2 startPosition)
    {
        if (actualPlanetObject is not { } body)
        {
            return;
        }

        PlanetsData.AddMesh(SpawnManager.Instance?.MainPlayer, meshDatas, flatZones, startPosition, body.planetName);
    }

    public PlanetsData.PlanetData? GetPlanetData() =>
        actualPlanetObject is { } body ? PlanetsData.GetData(body.planetName) : null;

    public static PlanetsData.PlanetData GetPlanetData(string planetName) => PlanetsData.GetData(planetName);

    /// <summary>The progress of a planet's main body (<paramref name="id"/> −1) or of its satellite <paramref name="id"/>.</summary>
    public PlanetsData.PlanetData GetPlanetData(int planetID, int id)
    {
        var planet = GetPlanet(planetID);
        var body = id >= 0 && id < planet.SatelliteObject.Length ? planet.SatelliteObject[id] : planet.MainPlanetObject;
        return PlanetsData.GetData(body.planetName);
    }

    private static bool Matches(PlanetObject body, string name) =>
        string.Equals(body.planetName, name, StringComparison.OrdinalIgnoreCase)
        || (body.publicPlanetName.Length > 0 && string.Equals(body.publicPlanetName, name, StringComparison.OrdinalIgnoreCase));
}
