using System.Numerics;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>A billboard: faces the main camera and keeps a constant size on screen while the view pulls back.</summary>
public sealed class LookCamera : Component
{
    public float size = 1f;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        Transform.Rotation = camera.Transform.Rotation;
        if (SpawnManager.Instance?.MainPlayer is { } human && human)
        {
            Transform.LocalScale = Vector3.One * (Vector3.Distance(human.Transform.Position, camera.Transform.Position) * size);
        }
    }
}
