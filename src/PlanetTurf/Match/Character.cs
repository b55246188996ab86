using System.Diagnostics.CodeAnalysis;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

/// <summary>
/// A player of the match, human or bot. This file holds what the territory engine calls: identity,
/// the batching of territory changes for the mesh builder, the zone notifications and death. The
/// player issue adds the body, movement feed, trail ribbon, fever, score display and revive.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed class Character : Component
{
    public References references = new();
    public bool IA;
    public int OwnerId;

    /// <summary>The player's colour skin; its zone colour paints the territory meshes.</summary>
    public Progression.Skin? ColorItem;

    /// <summary>Raised when the character's object is destroyed; the territory meshes subscribe.</summary>
    public Action? OnDestroyCallback;

    /// <summary>Subscriber list kept for the territory meshes; never raised by the player itself.</summary>
    public Action? OnCheckExistCallback;

    public readonly List<FlatZone> addFlatZones = [];
    public readonly List<FlatZone> removeFlatZones = [];

    private bool _dead;
    private float _score;
    private float _sizeZone;
    private int _killsCounter;
    private bool _waitingForRespawn;
    private bool _drawing;

    public bool Dead => _dead;

    public float Score => _score;

    public float SizeZone => _sizeZone;

    public int KillsCounter => _killsCounter;

    public bool WaitingForRespawn => _waitingForRespawn;

    /// <summary>True while the trail ribbon is laid (outside the own territory).</summary>
    public bool Drawing => _drawing;

    public MirrorCharacter? Mirror => references.MirrorCharacter;

    /// <summary>Queues a new or changed territory for the next mesh refresh.</summary>
    public void AddZone(FlatZone zone) => addFlatZones.Add(zone);

    /// <summary>Marks a territory destroyed and queues its mesh for removal.</summary>
    public void RemoveZone(FlatZone zone)
    {
        zone.Destroyed = true;
        if (!removeFlatZones.Contains(zone))
        {
            removeFlatZones.Add(zone);
        }
    }

    /// <summary>Schedules the mesh refresh of a player whose territory was cut; the mesh builder consumes it.</summary>
    public void SubstractZone(Character? character)
    {
        if (character is null)
        {
            return;
        }

        foreach (var zone in character.Mirror?.Zones ?? [])
        {
            if (!character.addFlatZones.Contains(zone))
            {
                character.addFlatZones.Add(zone);
            }
        }
    }

    public void OnZoneExit() => StartDrawing();

    public void OnZoneEnter()
    {
    }

    public void StartDrawing() => _drawing = true;

    public void StopDrawing() => _drawing = false;

    /// <summary>Saves a player whose trail was being destroyed: it reached its territory first.</summary>
    public void CancelDeathAnimation() => _drawing = false;

    public void AddKill(Character victim)
    {
        _ = victim;
        _killsCounter++;
    }

    public void UpdateScore(float newScore) => _score = newScore;

    public void UpdateScore(float newScore, float newSizeZone)
    {
        _score = newScore;
        _sizeZone = newSizeZone;
    }

    public void KillPlayer(bool fx)
    {
        _ = fx;
        _dead = true;
        StopDrawing();
        var mirror = Mirror;
        if (IA)
        {
            mirror?.DestroyZones();
            if (mirror is not null)
            {
                SceneObject.Destroy(mirror.SceneObject);
            }

            SceneObject.Destroy(SceneObject);
            return;
        }

        if (mirror is not null && mirror.Zones.Count > 0)
        {
            _waitingForRespawn = true;
            mirror.RemoveTrailColliders();
            return;
        }

        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Editor references of a player.</summary>
    public sealed class References
    {
        public MirrorCharacter? MirrorCharacter;
    }
}
