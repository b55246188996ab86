using System.Numerics;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

/// <summary>
/// A 2D probe at one side of a player: it stands on the map under its side marker and tells the
/// player's dig controller when that side enters or leaves a territory.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed class DigCharacter : Component, ITriggerReceiver2D
{
    /// <summary>Half the probe's box, map units: a point-like probe at the body's edge.</summary>
    public const float ProbeSize = 0.1f;

    public References references = new();
    public MirrorCharacter? mirrorCharacter;
    public Transform? target;
    public DigController? controller;

    protected override void Update()
    {
        if (target is null || MatchPlanet.Instance is not { } planet)
        {
            return;
        }

        if (planet.Raycast(target.Position, -target.Up, 10f, out var hit))
        {
            var size = GameManager.CurrentWorldSize;
            Transform.Position = new Vector3(hit.textureCoord.X * size, hit.textureCoord.Y * size, 0f);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (Zone(other) is { } zone)
        {
            controller?.EnterZone(references.side, zone);
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (Zone(other) is { } zone)
        {
            controller?.ExitZone(references.side, zone);
        }
    }

    private static FlatZone? Zone(Collider2D other) =>
        other.CompareTag(FlatZone.ZoneTag) ? other.SceneObject.GetComponent<FlatZone>() : null;

    /// <summary>Editor references of a probe.</summary>
    public sealed class References
    {
        public DigSide side;
    }
}
