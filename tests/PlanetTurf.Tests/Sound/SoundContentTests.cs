/*
 * Checks the generated sound effects and the rule that turns captured land into chime pitch. Each
 * GameSound value is fetched from SoundContent and its samples are measured for length, peak,
 * loudness and a quiet ending. SoundManager.CapturePitch is tested apart from any clip, first on
 * fixed gains and then over the whole range from 0 to 1.
 */
using PlanetTurf.Content.Sounds;
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Sound;

public sealed class SoundContentTests
{
    /// <summary>
    /// Taken from the enum, so a new GameSound is tested without touching this list.
    /// </summary>
    public static TheoryData<GameSound> Sounds => [.. Enum.GetValues<GameSound>()];

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_effect_is_short_audible_and_within_full_scale(GameSound sound)
    {
        var clip = SoundContent.Get(sound);
        var data = clip.Data;
        Assert.Equal(SoundSynth.SampleRate, clip.frequency);
        Assert.InRange(clip.length, 0.02f, 0.99f);

        var peak = 0f;
        var energy = 0.0;
        foreach (var s in data)
        {
            Assert.False(float.IsNaN(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }

        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(Math.Sqrt(energy / data.Length) > 0.02, $"{sound} is too quiet to hear");

        // no click at the end: the last samples fade to silence
        Assert.True(MathF.Abs(data[^1]) < 0.02f, $"{sound} ends on {data[^1]}");
    }

    [Fact]
    public void The_effects_are_made_once_per_run()
    {
        Assert.Same(SoundContent.Get(GameSound.CaptureChime), SoundContent.Get(GameSound.CaptureChime));
        // As many distinct clip names as enum values: two effects sharing a name would lower the
        // count and fail here.
        Assert.Equal(Enum.GetValues<GameSound>().Length, SoundContent.All.Select(static c => c.name).Distinct().Count());
    }

    /// <summary>
    /// The pitches are 2^(n/12) for n semitones: 0.004 gives 2 (1.122462), 0.008 gives 4
    /// (1.259921), 0.03 gives 9 (1.681793), and from 0.5 on it holds at 12, one octave.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.002f, 1f)]
    [InlineData(0.004f, 1.122462f)]
    [InlineData(0.008f, 1.259921f)]
    [InlineData(0.03f, 1.681793f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 2f)]
    public void The_capture_chime_climbs_a_pentatonic_ladder_with_the_land_taken(float gain, float pitch)
    {
        Assert.Equal(pitch, SoundManager.CapturePitch(gain), 4);
    }

    [Fact]
    public void A_bigger_capture_never_rings_lower()
    {
        var last = 0f;
        for (var gain = 0f; gain <= 1f; gain += 0.001f)
        {
            var p = SoundManager.CapturePitch(gain);
            // Equal pitches pass, because the ladder has flat steps: 0 and 0.002 both give 1.
            Assert.True(p >= last, $"gain {gain}: {p} < {last}");
            last = p;
        }
    }
}
