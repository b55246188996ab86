/*
 * Covers the graphics choices from text to storage: parsing anti-aliasing names, choosing a
 * default from the renderer's name, and saving and loading with a `PreferenceStore`. Anti-aliasing
 * is nullable, where null means that the player has not chosen, and this state has to survive both
 * saving and bad stored data. The render scale behaves differently, as a value out of range is
 * pulled to the nearest limit.
 */
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Platform.Tests.Rendering;

public sealed class GraphicsSettingsTests
{
    [Theory]
    [InlineData("off", AntiAliasing.Off)]
    [InlineData("OFF", AntiAliasing.Off)]
    [InlineData("2", AntiAliasing.X2)]
    [InlineData("4x", AntiAliasing.X4)]
    [InlineData(" 4 ", AntiAliasing.X4)]
    public void Anti_aliasing_reads_the_usual_spellings(string text, AntiAliasing expected)
    {
        Assert.True(GraphicsSettings.TryParseAntiAliasing(text, out var value));
        Assert.Equal(expected, value);
        // What `Format` writes must be readable by the parser, or a saved choice would be lost on
        // loading.
        Assert.True(GraphicsSettings.TryParseAntiAliasing(GraphicsSettings.Format(value), out var again));
        Assert.Equal(value, again);
    }

    [Theory]
    [InlineData("8")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("on")]
    public void Other_anti_aliasing_values_are_refused(string? text) => Assert.False(GraphicsSettings.TryParseAntiAliasing(text, out _));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Off)]
    [InlineData("softpipe", AntiAliasing.Off)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", AntiAliasing.X4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.X4)]
    [InlineData("Microsoft Basic Render Driver", AntiAliasing.Off)]
    [InlineData(null, AntiAliasing.Off)]
    public void The_default_is_off_on_software_renderers_and_4x_on_a_gpu(string? renderer, AntiAliasing expected) =>
        Assert.Equal(expected, GraphicsSettings.DefaultFor(renderer));

    [Fact]
    public void Choices_survive_a_save_and_load_and_an_unchosen_anti_aliasing_stays_unstored()
    {
        var store = new PreferenceStore();
        var saved = new GraphicsSettings { RenderScale = 70 };
        saved.Save(store, "AntiAliasing", "RenderScale");
        // Leaving the key out keeps "not chosen" distinct from "chosen off", so a default can
        // still be applied later.
        Assert.False(store.HasKey("AntiAliasing"));

        saved.AntiAliasing = AntiAliasing.X2;
        saved.Save(store, "AntiAliasing", "RenderScale");
        var loaded = new GraphicsSettings();
        loaded.Load(store, "AntiAliasing", "RenderScale");
        Assert.Equal(AntiAliasing.X2, loaded.AntiAliasing);
        Assert.Equal(70, loaded.RenderScale);
    }

    [Fact]
    public void Stored_values_out_of_range_or_of_the_wrong_kind_fall_back_safely()
    {
        var store = new PreferenceStore();
        // Stored as an integer, 4 is not accepted, although the text "4" parses: the kind of the
        // stored value counts, not just its digits.
        store.SetInt("AntiAliasing", 4);
        store.SetInt("RenderScale", 10);
        var loaded = new GraphicsSettings();
        loaded.Load(store, "AntiAliasing", "RenderScale");
        Assert.Null(loaded.AntiAliasing);
        Assert.Equal(GraphicsSettings.MinRenderScale, loaded.RenderScale);

        // Now the kind is right but 16 is no known level, so the result is null again, while 400
        // is brought down to the maximum scale.
        store.SetString("AntiAliasing", "16");
        store.SetInt("RenderScale", 400);
        loaded.Load(store, "AntiAliasing", "RenderScale");
        Assert.Null(loaded.AntiAliasing);
        Assert.Equal(GraphicsSettings.MaxRenderScale, loaded.RenderScale);
    }
}
