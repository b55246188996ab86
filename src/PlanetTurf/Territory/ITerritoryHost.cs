using System.Numerics;
using PlanetTurf.Match;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>
/// What a mirror needs of the match around it while it captures and cuts: the spawner provides it in a
/// match, a test can provide a small one and build no manager.
/// </summary>
public interface ITerritoryHost
{
    /// <summary>Every living player of the match, the ones a capture may swallow.</summary>
    IReadOnlyList<Character> Players { get; }

    /// <summary>A designed cancellation or diagnostic of a capture, for <paramref name="owner"/>.</summary>
    void LogCaptureError(Character? owner, string message);

    /// <summary>The stored planet point at texture coordinate <paramref name="uv"/> (a map corner), or none.</summary>
    Point? GetCornerPoint(Vector2 uv);

    /// <summary>An edge collider for a new trail section.</summary>
    TrailCollider GetTrailCollider();

    /// <summary>Kills <paramref name="victim"/> at once (a capture swallowed it or a cut left it nothing).</summary>
    void Kill(Character? killer, Character? victim, string cause);
}
