using System.Collections;
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Territory;

/// <summary>
/// The decorations of skins that carry them: copies standing on the planet's spread points inside
/// their player's territories. A worker works out which points are inside; the main loop places the
/// copies, popping in nearest first, and takes them away from points a cut removes.
/// </summary>
public sealed class SkinZoneECS : Component
{
    /// <summary>Seconds of pop-in delay per world unit from the player.</summary>
    public const float DelayPerUnit = 0.015f;

    public const float PopInTime = 0.3f;

    /// <summary>Height above the ground of a copy's origin.</summary>
    public const float Lift = 0.8f;

    /// <summary>Copies placed or taken per frame at most: a big capture spreads over a few frames, never one long one.</summary>
    public const int PlacementsPerFrame = 48;

    public readonly List<SkinEntities> skinEntitiesList = [];
    public ECSPoint[] PlanetECSPoints = [];
    public readonly List<SkinEntities> SkinProcess = [];
    public readonly List<Task> Jobs = [];
    public readonly Dictionary<Template, List<Entity>> PoolManager = [];
    public SceneObject? PoolContainer;

    private readonly List<Entity> _growing = [];

    public static SkinZoneECS? Instance => World.CurrentOrNull?.Local<SkinZoneECS>();

    protected override void Awake()
    {
        World.SetLocal(this);
        PoolContainer = new SceneObject(World, "Skin PoolContainer", Transform);
    }

    protected override void Start()
    {
        if (MatchPlanet.Instance is { HasBody: true } planet && planet.Body.Data is { } data)
        {
            var points = data.ECSSpawnPoints;
            PlanetECSPoints = new ECSPoint[points.Count];
            for (var i = 0; i < points.Count; i++)
            {
                PlanetECSPoints[i] = new ECSPoint(i, points[i]);
            }
        }
    }

    protected override void Update()
    {
        var now = Platform.Timing.Time.TimeSinceStart;
        for (var i = _growing.Count - 1; i >= 0; i--)
        {
            if (!_growing[i].Grow(now))
            {
                _growing[i] = _growing[^1];
                _growing.RemoveAt(_growing.Count - 1);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<SkinZoneECS>(null);
        }

        PlanetECSPoints = [];
        foreach (var entry in skinEntitiesList)
        {
            entry.Points.Clear();
            entry.ChangePoints.Clear();
            entry.Distances.Clear();
        }
    }

    public SkinEntities? EntriesOf(Character character)
    {
        foreach (var e in skinEntitiesList)
        {
            if (e.character == character)
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>Adds decorations on a capture, removes them on a cut, once the change is meshed.</summary>
    public void RefreshSkinECS(Character? character, bool isCutted)
    {
        if (character is null || !character)
        {
            return;
        }

        var entry = EntriesOf(character);
        if (entry is null)
        {
            if (character.ColorItem is not { DecorationModels.Count: > 0 })
            {
                return;
            }

            entry = new SkinEntities(character);
            skinEntitiesList.Add(entry);
        }

        if (SkinProcess.Contains(entry))
        {
            return;
        }

        var zones = character.Mirror?.Zones ?? [];
        var parse = 0;
        foreach (var z in zones)
        {
            parse = Math.Max(parse, z.ZonePoints.Count);
        }

        var snapshot = new Vector2[zones.Count * parse];
        for (var k = 0; k < zones.Count; k++)
        {
            var ring = zones[k].ZonePoints;
            for (var i = 0; i < parse; i++)
            {
                snapshot[(k * parse) + i] = i < ring.Count ? ring[i].worldPosition2D : new Vector2(-1f, -1f);
            }
        }

        var job = new SkinJob
        {
            Points = entry.Points,
            ChangePoints = entry.ChangePoints,
            Distances = entry.Distances,
            characterPosition = character.Transform.Position,
            flatZonePoint = snapshot,
            flatZonePointParse = parse,
            spawnPoints = PlanetECSPoints,
            isCutted = isCutted,
        };

        // chained: jobs finish in the order they were scheduled
        var handle = Jobs.Count > 0 ? Jobs[^1].ContinueWith(_ => job.Execute(), TaskScheduler.Default) : Task.Run(job.Execute);
        Jobs.Add(handle);
        SkinProcess.Add(entry);
        StartRoutine(WaitForJob(handle, entry, isCutted));
    }

    private IEnumerator WaitForJob(Task handle, SkinEntities entry, bool isCutted)
    {
        while (!handle.IsCompleted)
        {
            yield return null;
        }

        if (Jobs.Count > 0)
        {
            Jobs.RemoveAt(0);
        }

        if (handle.IsFaulted)
        {
            Platform.Logging.Log.Warning($"Decorations of {entry.character.Name} not placed: {handle.Exception?.GetBaseException().Message}");
            Finish(entry);
            yield break;
        }

        PlaceInSlices(entry, isCutted);
    }

    /// <summary>Handles the entry's change points over as many frames as <see cref="PlacementsPerFrame"/> asks.</summary>
    internal void PlaceInSlices(SkinEntities entry, bool isCutted) => StartRoutine(PlaceOverFrames(entry, isCutted));

    private IEnumerator PlaceOverFrames(SkinEntities entry, bool isCutted)
    {
        // the pop-in delays count from the job's end, so later slices start that much sooner
        var elapsed = 0f;
        for (var next = 0; (next = Place(entry, isCutted, next, PlacementsPerFrame, elapsed)) < entry.ChangePoints.Count;)
        {
            yield return null;
            elapsed += Platform.Timing.Time.DeltaTime;
        }

        Finish(entry);
    }

    /// <summary>Places the copies on the job's new points, or takes them from the points a cut removed, all at once.</summary>
    public void UpdateEntities(SkinEntities entry, bool isCutted)
    {
        Place(entry, isCutted, 0, int.MaxValue, 0f);
        Finish(entry);
    }

    // handles change points from start on, at most count of them; gives the index to go on from
    private int Place(SkinEntities entry, bool isCutted, int start, int count, float elapsed)
    {
        if (!skinEntitiesList.Contains(entry))
        {
            // the player's decorations were removed while its job ran
            return entry.ChangePoints.Count;
        }

        var models = entry.character ? entry.character.ColorItem?.DecorationModels ?? [] : [];
        var random = World.CosmeticRandom;
        var end = (int)Math.Min((long)start + count, entry.ChangePoints.Count);
        for (var n = start; n < end; n++)
        {
            var c = entry.ChangePoints[n];
            if (isCutted)
            {
                var index = entry.Points.IndexOf(c);
                if (index < 0)
                {
                    continue;
                }

                var last = entry.Points.Count - 1;
                entry.Points[index] = entry.Points[last];
                entry.Points.RemoveAt(last);
                ReleaseEntity(entry.Entities[index]);
                entry.Entities[index] = entry.Entities[last];
                entry.Entities.RemoveAt(last);
                continue;
            }

            if (models.Count == 0)
            {
                return entry.ChangePoints.Count;
            }

            var model = models[random.Range(0, models.Count)];
            if (model is null)
            {
                continue;
            }

            var entity = GetEntity(model);
            entry.Points.Add(c);
            entry.Entities.Add(entity);
            var normal = MathUtil.NormalizeSafe(c.worldNormal);
            var rotation = Quaternion.CreateFromAxisAngle(normal, random.Range(0f, MathF.Tau)) * MathUtil.LookRotation(normal, Vector3.UnitZ);
            var distance = n < entry.Distances.Count ? entry.Distances[n] : 0f;
            entity.Show(MathF.Max(0f, (distance * DelayPerUnit) - elapsed), PopInTime, 1f, c.worldPosition3D + (normal * Lift), rotation);
            _growing.Add(entity);
        }

        return end;
    }

    private void Finish(SkinEntities entry)
    {
        entry.ChangePoints.Clear();
        entry.Distances.Clear();
        SkinProcess.Remove(entry);
    }

    /// <summary>The first free copy of <paramref name="model"/>, or a new one under the pool container.</summary>
    public Entity GetEntity(Template model)
    {
        if (PoolManager.TryGetValue(model, out var free) && free.Count > 0)
        {
            var e = free[^1];
            free.RemoveAt(free.Count - 1);
            return e;
        }

        var obj = model.Instantiate(PoolContainer?.Transform);
        obj.SetActive(false);
        return new Entity(model, obj);
    }

    public void ReleaseEntity(Entity entity)
    {
        entity.Hide();
        if (!PoolManager.TryGetValue(entity.Model, out var free))
        {
            free = [];
            PoolManager[entity.Model] = free;
        }

        free.Add(entity);
    }

    /// <summary>Takes every decoration of a player whose territories are gone.</summary>
    public void RemoveZone(Character character)
    {
        if (character.ColorItem is not { DecorationModels.Count: > 0 } || EntriesOf(character) is not { } entry)
        {
            return;
        }

        foreach (var e in entry.Entities)
        {
            ReleaseEntity(e);
        }

        entry.Entities.Clear();
        if (!SkinProcess.Contains(entry))
        {
            entry.Points.Clear();
        }

        skinEntitiesList.Remove(entry);
    }

    /// <summary>Moves the human player's decorations to a display layer.</summary>
    public void SetSkinZoneLayer(int layer)
    {
        foreach (var entry in skinEntitiesList)
        {
            if (entry.character && !entry.character.IA)
            {
                foreach (var e in entry.Entities)
                {
                    SetLayer(e.InstanceObject.Transform, layer);
                }
            }
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children)
        {
            SetLayer(child, layer);
        }
    }
}
