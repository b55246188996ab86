/*
 * Gathers the widgets that the match interface writes to, so UIManager reaches them through the
 * single object in its references field. The single widgets are nullable and the manager checks
 * them before use, so an interface may lack some of them; the lists start empty instead of null.
 * InGamePanel also decides at start-up whether the interface has to be built by code.
 */
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Hud;

public sealed partial class UIManager
{
    /// <summary>The interface's widgets; built by code when the scene brings none.</summary>
    public sealed class References
    {
        /// <summary>
        /// Awake takes null here as the sign that the scene brought no interface and calls
        /// BuildInterface, so a scene with its own widgets must set this one.
        /// </summary>
        public SceneObject? InGamePanel;
        public UIRealTimeRanking? Ranking;
        public UiImage? actualScoreMask;
        public UiImage? progressBarreShadow;
        public UiImage? progressBarreLight;
        public UiLabel? actualScoreText;
        public SceneObject? bestPercent;
        public UiLabel? bestScoreText;
        /// <summary>
        /// Kill messages slide this from X 0 to half its own width and back, so its SizeDelta sets
        /// the travel.
        /// </summary>
        public UiRect? killMessageContainer;
        public UiImage? killMessageBackground;
        public UiLabel? killTitle;
        public UiLabel? killMessagePseudo;
        /// <summary>
        /// Placement needs a UiRect on this object, and its first child is what gets hidden with
        /// the leader's label.
        /// </summary>
        public SceneObject? crown;
        public UiRect? BestContainer;

        /// <summary>The dark panel behind the best readout.</summary>
        public UiImage? bestBacking;
        public UiRect? RankingContainer;
        public UiRect? MiniMapContainer;
        public UiLabel? KillCounterIG;
        public RVPanel? RewardedPopup;

        public SceneObject? GameOverPanel;
        public SceneObject? Panel_MainPlanet;
        public SceneObject? Panel_Satellite;
        public CanvasGroup? GameOver_Container;
        public UiRect? BestPanel;
        public UiImage? backgroundGameOverImage;
        public UiLabel? BestStars;
        public UiLabel? PercentText;
        /// <summary>
        /// A fill of 1 or more makes PushButton.CoverageBarFull report true; without this mask it
        /// reports false.
        /// </summary>
        public UiImage? PercentMask;
        public UiLabel? PercentSatelliteText;
        public UiImage? PercentSatelliteMask;
        public SceneObject? newBestSatellite;
        public UiLabel? PercentStars;
        public UiLabel? KillCounter;
        public UiLabel? KillStars;
        public UiLabel? TotalStars;
        public SceneObject? continueButton;
        public ParticleEmitter? Percent100Sparkles;
        public ParticleEmitter? Percent100UnlockParts;
        public ParticleBurst? Percent100Confetti;
        public UiLabel? CollectText;
        public UiLabel? CollectSatelliteText;
        public UiLabel? CollectNoRVText;
        public List<UiLabel> Collectx3Shadows = [];
        public List<UiImage> ImageToColor = [];
        public List<UiImage> ImageShadowToColor = [];
        public List<SceneObject> ShowWhenRV = [];
        public List<SceneObject> HideWhenRV = [];
        public SceneObject? Percent100WinMessage;

        /// <summary>The satellite panel's notice of the skin a full satellite unlocked, with its colour swatch.</summary>
        public UiLabel? SkinUnlockedText;
        public UiImage? SkinUnlockedSwatch;

        /// <summary>The end panel's title (game over or planet captured).</summary>
        public UiLabel? GameOverTitle;
    }
}
