using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Rendering;

/// <summary>A perspective (or orthographic) view from its object's transform, looking along +z.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw by increasing depth; the background is cleared by the lowest one only when it clears.</summary>
    public float Depth { get; set; }

    public bool ClearsBackground { get; set; } = true;

    /// <summary>Background, when no sky gradient is set in <see cref="RenderSettings"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Normalised viewport (x, y from the bottom-left, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The main camera of the world: the enabled one tagged "MainCamera", else the first enabled.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            Camera? first = null;
            foreach (var obj in world.Objects)
            {
                var cam = obj.GetComponent<Camera>();
                if (cam is null || !cam.IsActiveAndEnabled)
                {
                    continue;
                }

                if (obj.CompareTag("MainCamera"))
                {
                    return cam;
                }

                first ??= cam;
            }

            return first;
        }
    }

    public Matrix4x4 ViewMatrix => Transform.WorldToLocalMatrix;

    /// <summary>The world point seen at a screen pixel, projected at a distance along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        var aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        var ndcX = ((pixel.X / screenSize.X) * 2f) - 1f;
        var ndcY = 1f - ((pixel.Y / screenSize.Y) * 2f);
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>Screen pixel (y down) of a world point; z is the depth along the view, negative behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Transform.InverseTransformPoint(world) * Transform.LossyScale;
        var aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var z = local.Z;
        if (MathF.Abs(z) < 1e-6f)
        {
            z = 1e-6f;
        }

        var ndcX = local.X / (z * tan * aspect);
        var ndcY = local.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, local.Z);
    }
}
