/*
 * Checks how CommandLine reads the program's arguments and prepares the folder for a screenshot.
 * Parse returns options with a null error, or null with a message. PrepareScreenshotFolder works
 * the other way round: null means success and a text names the problem.
 */
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Shell;

public sealed class CommandLineTests
{
    [Fact]
    public void Flags_with_values_are_read()
    {
        var o = CommandLine.Parse(["--headless", "--seed", "42", "--planet", "Map_Cube", "--seconds", "12.5", "--data-dir", "/tmp/x", "--resolution", "1600x900"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(42, o.Seed);
        Assert.Equal("Map_Cube", o.Planet);
        Assert.Equal(12.5f, o.Seconds);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal((1600, 900), (o.Width, o.Height));
    }

    /// <summary>
    /// Covers unknown flags, missing values, values out of range and flags that don't go together.
    /// In "--planet --headless" the second flag must not be taken as the planet's name. 1e30 is a
    /// valid float but far over the limit, and 3600.5 is just over it.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--seed")]
    [InlineData("--seed", "many")]
    [InlineData("--seconds", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--frames", "0")]
    [InlineData("--resolution", "10x10")]
    [InlineData("--resolution", "wide")]
    [InlineData("--planet", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--seconds", "1e30")]
    [InlineData("--seconds", "3600.5")]
    [InlineData("--seconds", "Infinity")]
    public void Wrong_flags_are_errors_with_a_message(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void The_longest_run_is_allowed_and_named_in_the_usage()
    {
        // The limit itself is allowed, while 3600.5 in the cases above is refused.
        Assert.Equal(CommandLine.MaxSeconds, CommandLine.Parse(["--seconds", "3600"], out _)!.Seconds);
        Assert.Contains("at most 3600", CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_folder_that_cannot_exist_is_a_one_line_message()
    {
        var dir = Directory.CreateTempSubdirectory("shots").FullName;
        try
        {
            var file = Path.Combine(dir, "plain-file");
            File.WriteAllText(file, "x");
            // A plain file stands where a folder would be needed, so the folder can't be created.
            var problem = CommandLine.PrepareScreenshotFolder(Path.Combine(file, "sub", "shot.png"));
            Assert.NotNull(problem);
            Assert.DoesNotContain('\n', problem);
            // Here the path given for the picture is itself an existing folder.
            Assert.NotNull(CommandLine.PrepareScreenshotFolder(dir));

            var nested = Path.Combine(dir, "new", "deeper", "shot.png");
            // Success creates the missing folders on the way, two levels here, so the screenshot
            // can be written later.
            Assert.Null(CommandLine.PrepareScreenshotFolder(nested));
            Assert.True(Directory.Exists(Path.GetDirectoryName(nested)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
