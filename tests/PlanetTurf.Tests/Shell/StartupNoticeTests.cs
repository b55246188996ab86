/*
 * Starts the game on a preference file written to a temporary folder and checks whether a
 * StartupNotice turns up. A file with one entry of the wrong type must bring up the notice and
 * keep the good entry; a readable file must bring up none. PreferenceStore.Shared is global, so
 * Dispose puts the earlier store back.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Shell;

[Collection(SharedStateCollection.Name)]
public sealed class StartupNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("notice").FullName;
    private readonly PreferenceStore _before = PreferenceStore.Shared;

    public void Dispose()
    {
        PreferenceStore.Shared = _before;
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("{\"Stars\": {\"int\": 40}, \"Skin\": {\"int\": \"x\"}}", true)]
    [InlineData("{\"Stars\": {\"int\": 40}}", false)]
    public void The_first_screen_tells_the_player_when_saved_settings_were_reset(string content, bool told)
    {
        var path = Path.Combine(_dir, GameApp.PreferencesFile);
        File.WriteAllText(path, content);
        using var world = new World();
        world.MakeCurrent();
        world.Service<UiEventSystem>();
        GameApp.Configure(world, new CommandLineOptions());
        // The file is on disk before the store is built from its path, and the store is in place
        // before Start runs.
        PreferenceStore.Shared = new PreferenceStore(path);
        GameApp.Start(world, new CommandLineOptions());
        world.Tick();
        world.Tick();

        var notice = world.FindObjectOfType<StartupNotice>();
        Assert.Equal(told, notice is not null);
        if (told)
        {
            Assert.Contains("reset", notice!.Label!.Text, StringComparison.Ordinal);
            // Skin holds text where an int belongs, so of the two entries only Stars survives,
            // still at 40.
            Assert.Contains("1 kept", notice.Message, StringComparison.Ordinal);
            Assert.Equal(40, PreferenceStore.Shared.GetInt("Stars"));
        }
    }
}
