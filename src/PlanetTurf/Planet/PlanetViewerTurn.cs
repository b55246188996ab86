using System.Numerics;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;

namespace PlanetTurf.Planet;

/// <summary>Turns the viewed body about the pole axis so every side comes round.</summary>
public sealed class PlanetViewerTurn : Component
{
    protected override void Update()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, PlanetViewer.TurnDegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f));
        Transform.LocalRotation = Quaternion.Normalize(step * Transform.LocalRotation);
    }
}
