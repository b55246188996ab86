using System.Numerics;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Platform.Rendering;

/// <summary>Scene-wide look: the sky gradient, one directional light, ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = new(0.45f, 0.70f, 0.98f);

    public Color SkyBottom { get; set; } = new(0.88f, 0.94f, 1f);

    /// <summary>Direction the light travels (from the light towards the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));

    public Color LightColor { get; set; } = new(0.78f, 0.76f, 0.72f);

    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.85f, 0.9f, 1f);

    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 120f;

    /// <summary>Renderers that cast shadows darken what lies behind them from the light.</summary>
    public bool Shadows { get; set; }

    /// <summary>How far in front of the main camera shadows are drawn, world units.</summary>
    public float ShadowDistance { get; set; } = 40f;
}
