/*
 * Builds the surroundings a mission needs and puts the shared preference store back on Dispose.
 * The constructor installs the new store before the services, skins and missions, so that they
 * work on it. Tests then drive Manager and read the result through Unlocked or Notices.
 */
using PlanetTurf.Content.Texts;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Missions;

/// <summary>A world with a fresh preference store, a skin manager over a few colour skins and a mission manager.</summary>
internal sealed class MissionWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was in
    /// place before the swap.
    /// </summary>
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;

    public MissionWorld(params Achievement[] missions)
    {
        World = new World();
        World.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
        Localization.SetLanguage(GameLanguage.English);
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false }, PreferenceStore.Shared, new AnalyticsLog(null));
        Skins = SkinManager.Create(World, new SkinManager.References
        {
            colorData = [Color("free"), Color("a", Skin.SkinUnlockMode.Achievement), Color("b", Skin.SkinUnlockMode.Achievement), Color("c", Skin.SkinUnlockMode.Achievement)],
        });
        // With no home screen shown, an unlock counts as won during a match and goes to Notices.
        Skins.IsHomeScreenShown = () => false;
        Skins.MatchUnlockNotice = Notices.Add;
        Manager = AchievementManager.Create(World, parent =>
        {
            foreach (var mission in missions)
            {
                new SceneObject(World, "Mission", parent).AddComponent(mission);
            }
        });
        World.Tick();
    }

    public World World { get; }

    public SkinManager Skins { get; }

    public AchievementManager Manager { get; }

    /// <summary>Skin ids announced by the in-match notice, in order.</summary>
    public List<string> Notices { get; } = [];

    public static Skin Color(string id, Skin.SkinUnlockMode mode = Skin.SkinUnlockMode.Free) =>
        new() { skinType = Skin.SkinType.Color, id = id, unlockMode = mode };

    /// <summary>
    /// The id must be one of the four colours created above.
    /// </summary>
    public bool Unlocked(string id) => Skins.GetSkin(id)!.IsUnlocked();

    public void Dispose()
    {
        PreferenceStore.Shared = _previousStore;
        World.Dispose();
    }
}
