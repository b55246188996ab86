using System.Numerics;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// Icon shapes a game brings, by the names its images use: triangles in a unit box (x right, y down),
/// three corners each, counter-clockwise on the screen. The back end has no icon of its own; a name no
/// source knows is an error.
/// </summary>
public interface IIconSource
{
    /// <summary>False when the name is not one of this source's icons.</summary>
    bool TryGetIcon(string name, out ReadOnlyMemory<Vector2> triangles);
}
