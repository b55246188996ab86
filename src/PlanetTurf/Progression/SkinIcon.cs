using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Progression;

/// <summary>An icon drawn by code: a flat shape in a fill colour with an accent (rim or tint shadow).</summary>
public readonly record struct SkinIcon(UiShape Shape, Color Fill, Color Accent, string? Icon = null);
