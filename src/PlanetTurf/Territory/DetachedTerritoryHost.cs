using System.Numerics;
using PlanetTurf.Match;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>The host of a mirror made outside a spawner and outside a match: no players, no planet corners.</summary>
internal sealed class DetachedTerritoryHost : ITerritoryHost
{
    public static readonly DetachedTerritoryHost Instance = new();

    public IReadOnlyList<Character> Players => [];

    public void LogCaptureError(Character? owner, string message) => GameManager.LogErrorIfMainPlayer(owner, message);

    public Point? GetCornerPoint(Vector2 uv) => null;

    public TrailCollider GetTrailCollider() => TrailCollider.DefaultTemplate.Instantiate<TrailCollider>();

    public void Kill(Character? killer, Character? victim, string cause) => GameManager.KillPlayerInstant(killer, victim, cause);
}
