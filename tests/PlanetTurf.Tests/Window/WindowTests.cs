/*
 * Starts the game as a separate process for each case and judges it from outside, by exit code,
 * printed output and, for the first screen, the pixels of a screenshot. The tests that draw a
 * window are skipped without a display; the unknown-flag and unwritable-folder tests run anywhere.
 */
namespace PlanetTurf.Tests.Window;

[Collection(LongWindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so each theory row gets its own folder and
    /// preferences.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("window").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Creates the folder on each read, which does nothing when it exists, so callers can write
    /// there at once.
    /// </summary>
    public static string ArtifactsDir
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("PLANET_TURF_ARTIFACTS") ?? Path.Combine(Path.GetTempPath(), "planet-turf-artifacts");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    [SkippableFact]
    public void The_first_screen_renders_a_frame_that_is_not_blank()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        var shot = Path.Combine(ArtifactsDir, "first-screen.png");
        // Removes an earlier run's image, so a game that writes none cannot pass on an old one.
        File.Delete(shot);

        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", _dir, "--screenshot", shot, "--frames", "45");

        Assert.True(code == 0, output);
        var (w, h, rgba) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        var colours = new HashSet<int>();
        // Samples one pixel in seven, about 131,000 of a 1280x720 frame, and packs red, green and
        // blue into one int; alpha is ignored.
        for (var i = 0; i < rgba.Length; i += 4 * 7)
        {
            colours.Add((rgba[i] << 16) | (rgba[i + 1] << 8) | rgba[i + 2]);
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
    }

    /// <summary>
    /// The stored value is 4 in each row: it applies without flags, and --aa replaces it in the
    /// other two.
    /// </summary>
    [SkippableTheory]
    [InlineData(new string[0], "4")]
    [InlineData(new[] { "--aa", "off" }, "off")]
    [InlineData(new[] { "--aa", "2" }, "2")]
    public void The_stored_anti_aliasing_is_applied_unless_the_command_line_says_otherwise(string[] flags, string applied)
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run the tests through ./test.sh, which provides a virtual screen");
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), "{ \"AntiAliasing\": { \"string\": \"4\" } }");

        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), ["--data-dir", _dir, "--frames", "20", "--stats", .. flags]);

        Assert.True(code == 0, output);
        Assert.Contains($"anti-aliasing {applied},", output);
    }

    [Fact]
    public void An_unknown_flag_prints_the_usage_and_exits_with_2()
    {
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--bogus");
        Assert.Equal(2, code);
        Assert.Contains("Unknown option \"--bogus\"", output);
        Assert.Contains("--data-dir DIR", output);
    }

    [Fact]
    public void An_unwritable_data_folder_is_a_clear_message_and_a_non_zero_exit()
    {
        // A regular file stands where a parent folder is needed, so creating the data folder fails
        // whatever rights the user has.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--data-dir", Path.Combine(file, "sub"), "--frames", "1");
        Assert.Equal(3, code);
        Assert.Contains("cannot be written", output);
        // Stack trace lines in .NET begin this way, so the failure must be reported without one.
        Assert.DoesNotContain("   at ", output);
    }
}
