using System.Collections;
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Progression;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

public sealed partial class Character
{
    /// <summary>World units around a new player that must be free of trails and territory.</summary>
    public const float SpawnClearance = 7f;

    private List<FlatZone> _lastSentZones = [];
    private bool _landScored;

    /// <summary>The territories of the last refresh handed to the mesh builder for this player.</summary>
    public IReadOnlyList<FlatZone> LastSentZones => _lastSentZones;

    /// <summary>Queues a new or changed territory; one refresh per frame reaches the mesh builder.</summary>
    public void AddZone(FlatZone zone)
    {
        addFlatZones.Add(zone);
        GameManager.RaiseTerritoryChanged(World);
        if (worldManagerEvent is null)
        {
            if (init)
            {
                GameManager.RaiseCapture(this);
            }

            worldManagerEvent = StartRoutine(WorldManagerSendEvent(this, () =>
            {
                _lastSentZones = [.. addFlatZones];
                WorldMapManager.Instance?.RefreshFlatZones(this, addFlatZones, removeFlatZones, false);
            }));
        }
    }

    /// <summary>Marks a territory destroyed; its removal waits for the next batch.</summary>
    public void RemoveZone(FlatZone zone)
    {
        zone.Destroyed = true;
        GameManager.RaiseTerritoryChanged(World);
        if (!removeFlatZones.Contains(zone))
        {
            removeFlatZones.Add(zone);
        }
    }

    /// <summary>Schedules the mesh refresh of a player whose territory was cut.</summary>
    public void SubstractZone(Character? character)
    {
        if (character is null)
        {
            return;
        }

        GameManager.RaiseCut(this, character);
        StartRoutine(WorldManagerSendEvent(character, () =>
        {
            if (character && character.Mirror is { } mirror)
            {
                character._lastSentZones = [.. mirror.Zones];
                WorldMapManager.Instance?.RefreshFlatZones(character, mirror.Zones, [], true);
            }
        }));
    }

    public IEnumerator WorldManagerSendEvent(Character character, Action callback)
    {
        yield return null;
        // a human waiting for the revive still owns its land: a cut must reach its meshes and score
        if (character && (!character.Dead || character.WaitingForRespawn))
        {
            callback();
        }

        worldManagerEvent = null;
        addFlatZones.Clear();
        removeFlatZones.Clear();
    }

    public void StartDrawing()
    {
        if (trail3D is not null)
        {
            return;
        }

        var template = references.trailTemplate ?? MatchContent.TrailTemplate;
        var obj = template.Instantiate();
        if (references.trailLayer >= 0)
        {
            SetLayerRecursively(obj.Transform, references.trailLayer);
        }

        obj.Transform.Position = Vector3.Zero;
        obj.Transform.Rotation = Quaternion.Identity;
        var trail = obj.GetComponent<Trail3D>() ?? obj.AddComponent<Trail3D>();
        trail.Owner = this;
        trail.CharacterMovements = MoveComp;
        trail.shapeSizeUp = references.trailShapeSizeUp;
        obj.SetActive(true);
        trail.Clear();
        if (ColorItem?.CustomTrailMaterial is { } custom)
        {
            trail.generateUVs = true;
            trail.SetMaterials(custom, custom);
        }
        else
        {
            trail.SetColor(ColorItem?.ZoneColor ?? Platform.Mathx.Color.White);
        }

        if (_fever)
        {
            trail.IgniteFire();
        }

        trail3D = trail;
        trail.StartDrawing(references.playerContainer ?? Transform);
    }

    public void StopDrawing()
    {
        if (trail3D is not null)
        {
            SceneObject.Destroy(trail3D.SceneObject);
            trail3D = null;
        }

        _touching.Clear();
    }

    /// <summary>Starts the burn of this player's ribbon from the hit stretch; <paramref name="callback"/> runs when it ends.</summary>
    public void KillAnimation(TrailShapeCollider collider, Action callback)
    {
        // The trail is marked cut first: touched at its newest stretch it burns out, and kills, at once.
        Mirror?.KillAnimation();
        trail3D?.DestroyByCollider(collider, callback);
    }

    /// <summary>The player reached home while its ribbon burned: it survives, the excursion captures nothing.</summary>
    public void CancelDeathAnimation()
    {
        var wasBurning = trail3D?.IsBurning ?? false;
        trail3D?.StopDestroy();
        StopDrawing();
        if (wasBurning)
        {
            DeathCancelled?.Invoke(this);
        }
    }

    public void AddKill(Character victim)
    {
        _ = victim;
        _killsCounter++;
        if (!IA)
        {
            _killInARow++;
            if (Progression.AchievementManager.Instance is { } missions)
            {
                missions.SetBestPersistentData(Progression.AchievementKeys.Multikill, _killInARow);
                missions.SetBestPersistentData(Progression.AchievementKeys.Kill, _killsCounter);
                missions.IncrementPersistentData(Progression.AchievementKeys.AllTimeKill, 1);
            }
        }
    }

    /// <summary>Stores the coverage (0..1) and owned area and shows the percent.</summary>
    public void UpdateScore(float _newScore, float _newSizeZone)
    {
        // the land a player starts with is free: only later gains show their "+x%"
        if (!IA && _landScored && _newScore > _score)
        {
            FXManager.Instance?.AddZone(_newScore - _score);
        }

        _landScored |= _newScore > 0f;

        references.label?.SetPercent(_newScore);
        _score = _newScore;
        _sizeZone = _newSizeZone;
    }

    public void KillPlayer(bool fx)
    {
        _dead = true;
        if (fx && ColorItem is { } skin)
        {
            var body = references.playerContainer ?? Transform;
            FXManager.Instance?.DeadPlayerParts(skin.MainColor, body.Position, body.Rotation);
        }

        StopDrawing();
        if (IA)
        {
            DestroyZones();
            DestroyPlayer();
            UpdateScore(0f, 0f);
        }
        else if (Mirror is { } mirror && mirror.Zones.Count > 0)
        {
            _waitingForRespawn = true;
            references.playerContainer?.SceneObject.SetActive(false);
            references.nameContainer?.SceneObject.SetActive(false);
            mirror.RemoveTrailColliders();
            ForgetTrail(mirror);
            return;
        }

        if (IA)
        {
            SkinManager.Instance?.ReturnColor(ColorItem);
            ColorItem = null;
        }

        SceneObject.Destroy(SceneObject);
    }

    /// <summary>A death ends the excursion: a revived player must not close the old trail into land.</summary>
    private static void ForgetTrail(MirrorCharacter mirror)
    {
        mirror.trailCutted = false;
        mirror.trailPoints2D.Clear();
        mirror.DrawShapeEnded();
    }

    public void DestroyZones()
    {
        var mirror = Mirror;
        Territory.SkinZoneECS.Instance?.RemoveZone(this);
        WorldMapManager.Instance?.RemovePlayer(this, mirror?.Zones ?? []);
        mirror?.DestroyZones();
    }

    public void DestroyPlayer()
    {
        references.playerContainer?.SceneObject.SetActive(false);
        if (Mirror is { } mirror)
        {
            SceneObject.Destroy(mirror.SceneObject);
        }
    }

    public void HideFlatZones()
    {
        foreach (var zone in Mirror?.Zones ?? [])
        {
            zone.SceneObject.SetActive(false);
        }
    }

    /// <summary>Revives the human player inside its territory.</summary>
    public void Respawn()
    {
        _dead = false;
        _hasRespawned = true;
        _waitingForRespawn = false;
        references.playerContainer?.SceneObject.SetActive(true);
        references.nameContainer?.SceneObject.SetActive(true);
        var coordinate = _startPosition;
        var zones = Mirror?.Zones ?? [];
        var startPoint = WorldMapManager.Instance?.GetPointAtUVCoordinate(_startPosition, true);
        var inside = false;
        if (startPoint is not null)
        {
            foreach (var zone in zones)
            {
                if (zone.IsPointInside(startPoint.worldPosition2D))
                {
                    inside = true;
                    break;
                }
            }
        }

        if (!inside && zones.Count > 0 && zones[0].ZonePoints.Count > 0)
        {
            var ring = zones[0].ZonePoints;
            coordinate = ring[World.Random.Range(0, ring.Count)].uvcoordinate;
        }

        MoveComp.Init(coordinate, true);
        MoveComp.Move(true);
        // revivals of the tutorial are gifts, not a mission's progress
        if (Guide.Guidance.Stored)
        {
            Progression.AchievementManager.Instance?.IncrementPersistentData(Progression.AchievementKeys.Revive, 1);
        }
    }

    private bool IsStartAreaTaken()
    {
        var trails = World.Service<TrailContactSystem>();
        if (trails.Any(Transform.Position, SpawnClearance, Layers.GetMask(MatchLayers.Trail, MatchLayers.TrailMainPlayer)))
        {
            return true;
        }

        if (Physics.CheckSphere(Transform.Position, SpawnClearance, Layers.GetMask(MatchLayers.Zone3D)))
        {
            return true;
        }

        var mirror = Mirror;
        return mirror?.ActualPoint is { } actual
            && Physics2D.OverlapCircle(actual.worldPosition2D, 0.1f, Layers.GetMask(FlatZone.ZoneLayerName)) is not null;
    }

    private static void SetLayerRecursively(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children)
        {
            SetLayerRecursively(child, layer);
        }
    }
}
