using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Guide;

/// <summary>
/// The home screen's answer to the skin manager's first-skin guidance: a highlight with its hole over the
/// skin button, built the first time it is asked for. It belongs to the home screen and unhooks itself
/// with it, so a later screen never opens a highlight over a button that is gone.
/// </summary>
public sealed class SkinGuidanceHighlight : Component
{
    public UiRect? Target;

    private HollowOutPanel? _panel;
    private Func<bool>? _open;

    public HollowOutPanel? Panel => _panel;

    protected override void Awake()
    {
        _open = Open;
        if (SkinManager.Instance is { } skins)
        {
            skins.OpenSkinGuidance = _open;
        }
    }

    protected override void OnDestroy()
    {
        if (SkinManager.Instance is { } skins && skins.OpenSkinGuidance == _open)
        {
            skins.OpenSkinGuidance = null;
        }

        if (_panel is { } panel && panel)
        {
            World.Destroy(panel.SceneObject);
        }
    }

    /// <summary>Shows the highlight over the target; false when there is no target to point at.</summary>
    public bool Open()
    {
        if (Target is not { } target || !target || !target.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        if (_panel is null || !_panel)
        {
            _panel = HollowOutPanel.Build(target);
        }

        _panel.OpenHollowOut();
        return true;
    }
}
