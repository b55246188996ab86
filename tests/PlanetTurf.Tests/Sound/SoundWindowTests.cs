using System.Diagnostics;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Window;

namespace PlanetTurf.Tests.Sound;

/// <summary>The shipped game in a window, with a real key press: M switches the sound off and the switch is stored.</summary>
[Collection(LongWindowCollection.Name)]
public sealed class SoundWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sound-window").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableFact]
    public void M_on_the_home_screen_switches_the_sound_off_and_keeps_it_off()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        Skip.IfNot(GameSession.HasXdotool, "xdotool is missing: .ci/run installs it (apt install xdotool)");
        using var game = new GameSession(_dir);
        game.FindWindow();
        game.WaitFor("Home", null, TimeSpan.FromSeconds(90));

        // with a sound card or not, the device is reported in one line and the game runs on
        Assert.Single(game.Log.Split('\n'), static l => l.Contains("Sound device open", StringComparison.Ordinal) || l.Contains("No sound device", StringComparison.Ordinal));

        game.Key("m");
        var watch = Stopwatch.StartNew();
        while (!game.Log.Contains("Sound off", StringComparison.Ordinal) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(100);
        }

        Assert.Contains("Sound off", game.Log, StringComparison.Ordinal);
        Assert.False(game.HasExited);
        Assert.Equal(1, new PreferenceStore(Path.Combine(_dir, "preferences.json")).GetInt(PreferenceKeys.IsVoice, 0));
    }
}
