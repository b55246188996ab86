/*
 * Holds the scene objects the skin panel works on, with no logic of its own. The members start out
 * null or as empty lists, and HomeUISkins reads them through its references property. Most uses
 * skip a missing part, but the two entry lists must be set before Init builds entries into them.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Home.Skins;

public sealed partial class HomeUISkins
{
    /// <summary>The panel's scene parts, built by the home scene.</summary>
    public sealed class References
    {
        public Canvas? canvas;
        /// <summary>
        /// Hidden by a CanvasGroup's alpha while the panel is open; one is added where it is
        /// missing.
        /// </summary>
        public List<UiRect> homeElementsToHide = [];
        public UiRect? panel;
        public UiButton? closeButton;
        public UiRect? zoneTabPanel;
        public UiRect? backgroundPanel;
        public UiRect? nicknameField;
        public Transform? previewContainer;
        public UiRect? skinList;
        public UiRect? zoneList;
        /// <summary>
        /// Init only switches the templates off; the entries come from HomeUISkinItem.Build.
        /// </summary>
        public UiRect? skinItemTemplate;
        public UiRect? zoneItemTemplate;

        public UiRect? missionHeader;
        public UiLabel? missionText;
        public UiLabel? missionProgressText;
        public UiImage? missionFill;
        public UiImage? completeBar;
        public UiImage? completeBarShadow;

        public UiRect? zoneHeader;
        public UiLabel? zoneText;
        public UiLabel? zoneProgressText;
        public UiImage? zoneFill;
        public UiImage? zoneCompleteBar;
        public UiImage? zoneCompleteBarShadow;

        public UiButton? selectButton;

        /// <summary>What shows and hides the select button (its face, shadow and frame).</summary>
        public SceneObject? selectButtonRoot;

        /// <summary>
        /// When null, the object of videoButton is switched instead.
        /// </summary>
        public SceneObject? videoButtonRoot;
        public UiRect? selectedMark;
        public UiButton? videoButton;
        public UiLabel? videoCounterText;

        /// <summary>
        /// Moved to X 0 while open. Init stores their X by list index, so the order must not change
        /// afterwards.
        /// </summary>
        public List<UiRect> centredWhileOpen = [];
        public UiRect? openButton;

        /// <summary>Take the skin's main colour.</summary>
        public List<UiImage> baseColorItems = [];

        /// <summary>Take the skin's shadow colour.</summary>
        public List<UiLabel> textColorItems = [];

        public UiImage? skinTabBackground;
        public UiImage? zoneTabBackground;
        public PlanetTurf.Platform.Mathx.Color tabSelected = new(1f, 1f, 1f);
        public PlanetTurf.Platform.Mathx.Color tabUnselected = new(0.82f, 0.85f, 0.92f);

        /// <summary>
        /// When null, a skin unlocked by videos is still unlocked and selected, just without a
        /// notice.
        /// </summary>
        public BasicUnlockNotification? notification;
    }
}
