using System.Diagnostics.CodeAnalysis;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>
/// A colour skin or a start shape. Designer data: set once when the content is built, then read only.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The field skinType and its enumeration SkinType are both named by the game's data model.")]
public sealed class Skin
{
    public enum SkinType
    {
        Color = 0,
        ShapeStart = 1,
    }

    public enum SkinUnlockMode
    {
        Free = 0,
        Achievement = 1,
    }

    private readonly SkinIcon _skinIcon;
    private readonly Color _mainColor = Color.White;
    private readonly Color _zoneColor = Color.White;
    private readonly Color _shadowColor = Color.Gray;
    private readonly Color _UIColor = Color.White;
    private readonly Material? _customTrailMaterial;
    private readonly Template? _characterModel;
    private readonly Template? _homeScreenModel;
    private readonly IReadOnlyList<Template> _decorationModels = [];

    public SkinType skinType { get; init; }

    public string id { get; init; } = "";

    public SkinUnlockMode unlockMode { get; init; }

    public float homeScreenScale { get; init; } = 1f;

    public int order { get; init; }

    public SkinIcon shapeIcon { get; init; }

    public string shapeData { get; init; } = "";

    public bool shapeReverse { get; init; }

    public float shapeScale { get; init; } = 1f;

    public SkinIcon skinIcon
    {
        get => _skinIcon;
        init => _skinIcon = value;
    }

    public Color MainColor
    {
        get => _mainColor;
        init => _mainColor = value;
    }

    public Color ZoneColor
    {
        get => _zoneColor;
        init => _zoneColor = value;
    }

    public Color ShadowColor
    {
        get => _shadowColor;
        init => _shadowColor = value;
    }

    public Color UIColor
    {
        get => _UIColor;
        init => _UIColor = value;
    }

    /// <summary>Replaces the trail's materials when set.</summary>
    public Material? CustomTrailMaterial
    {
        get => _customTrailMaterial;
        init => _customTrailMaterial = value;
    }

    /// <summary>The body shown in matches.</summary>
    public Template? CharacterModel
    {
        get => _characterModel;
        init => _characterModel = value;
    }

    /// <summary>The body shown on the home screen; the match body when none is set.</summary>
    public Template? HomeScreenModel
    {
        get => _homeScreenModel ?? _characterModel;
        init => _homeScreenModel = value;
    }

    /// <summary>Props scattered over this skin's territories; empty for most skins.</summary>
    public IReadOnlyList<Template> DecorationModels
    {
        get => _decorationModels;
        init => _decorationModels = value;
    }

    /// <summary>The saved key of the unlock state: "Color" + id or "ShapeStart" + id.</summary>
    public string UnlockKey => skinType.ToString() + id;

    public bool IsUnlocked() => unlockMode == SkinUnlockMode.Free || PreferenceStore.Shared.GetInt(UnlockKey) != 0;

    public void Unlock() => PreferenceStore.Shared.SetInt(UnlockKey, 1);

    public override string ToString() => $"{skinType} {id}";
}
