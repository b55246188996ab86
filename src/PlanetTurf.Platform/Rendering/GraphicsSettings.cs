using System.Globalization;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// The player's picture-quality choices: anti-aliasing and the share of the window's resolution the 3D
/// scene is drawn at (the interface always draws at full resolution). The settings panel changes these and
/// calls <see cref="Save"/>; the window reads them every frame, so a change shows at once.
/// </summary>
public sealed class GraphicsSettings
{
    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;

    private int _renderScale = MaxRenderScale;

    /// <summary>None until chosen: the window then picks by the renderer it finds (off on software GL).</summary>
    public AntiAliasing? AntiAliasing { get; set; }

    /// <summary>Shadows on or off whatever the scene asks; none: on with a GPU, off on a software rasteriser.</summary>
    public bool? Shadows { get; set; }

    /// <summary>Percent of the window's resolution, 50..100; values outside are clamped.</summary>
    public int RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(value, MinRenderScale, MaxRenderScale);
    }

    /// <summary>The anti-aliasing the window draws with now (the detected default when none was chosen).</summary>
    public AntiAliasing? AppliedAntiAliasing { get; set; }

    /// <summary>Reads the stored choices; an absent or unreadable value keeps the default.</summary>
    public void Load(PreferenceStore store, string antiAliasingKey, string renderScaleKey)
    {
        if (store.HasKey(antiAliasingKey) && TryParseAntiAliasing(store.GetString(antiAliasingKey, ""), out var aa))
        {
            AntiAliasing = aa;
        }

        if (store.HasKey(renderScaleKey))
        {
            RenderScale = store.GetInt(renderScaleKey, MaxRenderScale);
        }
    }

    /// <summary>Stores the choices (an unchosen anti-aliasing stays unstored, so detection keeps deciding).</summary>
    public void Save(PreferenceStore store, string antiAliasingKey, string renderScaleKey)
    {
        if (AntiAliasing is { } aa)
        {
            store.SetString(antiAliasingKey, Format(aa));
        }
        else
        {
            store.DeleteKey(antiAliasingKey);
        }

        store.SetInt(renderScaleKey, RenderScale);
    }

    /// <summary>"off", "2" or "4" (also "2x", "4x", "1"), any case.</summary>
    public static bool TryParseAntiAliasing(string? text, out AntiAliasing value)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "off" or "1" or "none":
                value = Rendering.AntiAliasing.Off;
                return true;
            case "2" or "2x":
                value = Rendering.AntiAliasing.X2;
                return true;
            case "4" or "4x":
                value = Rendering.AntiAliasing.X4;
                return true;
            default:
                value = Rendering.AntiAliasing.Off;
                return false;
        }
    }

    public static string Format(AntiAliasing value) =>
        value == Rendering.AntiAliasing.Off ? "off" : ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>The default when none is chosen: software rasterisers (Mesa's llvmpipe, softpipe, swrast) pay dearly for samples.</summary>
    public static AntiAliasing DefaultFor(string? rendererName) =>
        IsSoftware(rendererName) ? Rendering.AntiAliasing.Off : Rendering.AntiAliasing.X4;

    /// <summary>
    /// Shadows when none are chosen: a software rasteriser pays 2-3 ms a frame for them (the light's
    /// depth pass and the look-ups), which takes a 1280x720 match under 60 frames a second.
    /// </summary>
    public static bool ShadowsDefaultFor(string? rendererName) => !IsSoftware(rendererName);

    /// <summary>Whether the GL renderer draws on the processor; an unknown one counts as such.</summary>
    public static bool IsSoftware(string? rendererName)
    {
        if (string.IsNullOrWhiteSpace(rendererName))
        {
            return true;
        }

        var name = rendererName.ToLowerInvariant();
        string[] software = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "microsoft basic render", "gdi generic", "swiftshader", "lavapipe"];
        foreach (var s in software)
        {
            if (name.Contains(s, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
