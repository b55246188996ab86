/*
 * Holds the objects that the home scene builds and HomeManager then drives. Scene objects are
 * nullable and the manager tests them before use, so an absent element is simply not shown. The
 * lists and the text array start empty, and loops over them then do nothing.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Home;

public sealed partial class HomeManager
{
    /// <summary>The scene objects the home scene hands to its manager.</summary>
    public sealed class References
    {
        public Constants constants = GameManager.Constants;
        /// <summary>
        /// Without it ToCanvas reports failure, while CanvasSize and CanvasPointOf count in plain
        /// pixels.
        /// </summary>
        public Canvas? canvas;
        public Camera? mainCamera;

        /// <summary>The home character's container and the parent its model goes under.</summary>
        public Transform? characterContainer;
        public Transform? characterRenderer;

        /// <summary>Texts drawn in the skin's shadow colour.</summary>
        public List<UiLabel> UIText = [];

        public UiRect? percentBarreContainer;
        public CanvasGroup? percentBarreContainerAlpha;
        public List<UiImage> percentBarreLight = [];
        public List<UiImage> percentBarreShadow = [];

        /// <summary>0 and 2: the planet's score; 1 and 3: its first satellite's.</summary>
        public UiLabel[] percentBarreText = [];
        public UiImage? percentBarreMask;
        public UiRect? satellitePercentBarreContainer;
        public CanvasGroup? satellitePercentBarreAlpha;
        public UiImage? satellitePercentBarreMask;

        public NameField? playerName;
        public UiLabel? inputFieldName;

        public UiRect? lockNextPlanetBubbleContainer;
        public CanvasGroup? lockNextPlanetBubbleAlpha;
        public UiRect? lockNextPlanetBubble;
        public UiRect? lockNextPlanetUpTriangle;
        public UiImage? lockNextPlanetProgression;
        public UiLabel? lockNextPlanetPrice;
        public UiRect? lockNextPlanetPadlock;

        public UiRect? giftSatelliteButtonInfo;
        public UiRect? lockedSatelliteButtonInfo;
        public SceneObject? lockedSatellite3D;
        public UiRect? lockedSatelliteMarker;
        public UiRect? lockedSatelliteBubble;
        /// <summary>
        /// Canvas units added to the projected marker, so the bubble sits 90 above it.
        /// </summary>
        public Vector2 lockedSatelliteBubbleOffset = new(0f, 90f);
        public UiLabel? lockedSatellitePopupText;
        public UiLabel? unlockedSatellitePopupText;

        public UiRect? PlayButtonPlanet;
        public UiRect? PlayButtonSatellite;
        public UiRect? PlayFromBestContainer;
        /// <summary>
        /// X of the planet's play button when the satellite button stands beside it; otherwise the
        /// button is at 0.
        /// </summary>
        public float PlayButtonPlanet100PercentPositionX = -170f;

        /// <summary>
        /// If the container, start or end is missing, stars are counted at once without flying.
        /// </summary>
        public UiRect? starEarning_Container;
        public UiRect? starEarning;
        public UiRect? starEarning_StartPosition;
        public UiRect? starEarning_EndPosition;
        public UiLabel? moneyText;

        /// <summary>
        /// Moved to the completed body and tinted with the skin's colour just before it plays.
        /// </summary>
        public ParticleBurst? parts_Unlock100Percent;
    }
}
