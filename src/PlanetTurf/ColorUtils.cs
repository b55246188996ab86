using System.Runtime.CompilerServices;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf;

/// <summary>Small colour functions shared by the interface and the match.</summary>
public static class ColorUtils
{
    // The renderer's own material, kept while an override copy is in place, so clearing restores it.
    private static readonly ConditionalWeakTable<MeshRenderer, Material> s_originalMaterials = [];

    /// <summary>Six upper-case hexadecimal digits RRGGBB; alpha ignored.</summary>
    public static string ColorToHex(Color color) => color.ToHtml();

    public static Color HexToColor(uint hex, float alpha) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    /// <summary>An HTML colour (#RGB, #RGBA, #RRGGBB or #RRGGBBAA; "#" optional); white when it does not parse.</summary>
    public static Color HexToColor(string hex)
    {
        if (string.IsNullOrWhiteSpace(hex))
        {
            return Color.White;
        }

        var text = hex.Trim();
        if (!text.StartsWith('#'))
        {
            text = "#" + text;
        }

        var digits = text[1..];
        if (digits.Length is 3 or 4)
        {
            // short form: each digit doubled
            digits = string.Concat(digits.Select(static c => new string(c, 2)));
        }

        return Color.TryParseHtml(digits, out var color) ? color : Color.White;
    }

    public static Color SetAlpha(Color color, float alpha) => color with { A = alpha };

    public static Color SetAlpha(Color color, int alpha) => color with { A = alpha / 255f };

    /// <summary>Overrides "_Color" for this renderer only: the shared material is left untouched.</summary>
    public static void SetPropertyBlockColor(MeshRenderer renderer, Color color)
    {
        if (renderer.Material is null)
        {
            return;
        }

        if (!s_originalMaterials.TryGetValue(renderer, out _))
        {
            s_originalMaterials.Add(renderer, renderer.Material);
            renderer.Material = new Material(renderer.Material);
        }

        renderer.Material.SetColor("_Color", color);
    }

    public static void ClearPropertyBlock(MeshRenderer renderer)
    {
        if (s_originalMaterials.TryGetValue(renderer, out var original))
        {
            renderer.Material = original;
            s_originalMaterials.Remove(renderer);
        }
    }

    /// <summary>Adds <paramref name="darkValue"/> to the colour's value (negative darkens); alpha 1.</summary>
    public static Color GetShadowColor(Color color, float darkValue)
    {
        Color.RgbToHsv(color, out var h, out var s, out var v);
        return Color.HsvToRgb(h, s, Math.Clamp(v + darkValue, 0f, 1f));
    }

    /// <summary>Same hue at full value with the given saturation.</summary>
    public static Color GetLightColor(Color color, float saturationValue)
    {
        Color.RgbToHsv(color, out var h, out _, out _);
        return Color.HsvToRgb(h, Math.Clamp(saturationValue, 0f, 1f), 1f);
    }
}
