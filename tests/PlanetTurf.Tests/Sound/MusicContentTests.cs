using PlanetTurf.Content.Sounds;
using Xunit.Abstractions;

namespace PlanetTurf.Tests.Sound;

public sealed class MusicContentTests(ITestOutputHelper output)
{
    public static TheoryData<GameMusic, float> Tunes => new()
    {
        { GameMusic.Home, MusicContent.HomeTempo },
        { GameMusic.Match, MusicContent.MatchTempo },
    };

    [Theory]
    [MemberData(nameof(Tunes))]
    public void A_tune_is_whole_bars_long_audible_soft_edged_and_mellow(GameMusic music, float tempo)
    {
        var clip = MusicContent.Get(music);
        var data = clip.Data;

        // whole bars: the restart lands on the beat
        Assert.Equal(MusicContent.LoopSeconds(tempo), clip.length, 2);

        var peak = 0f;
        var energy = 0.0;
        var slope = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            Assert.False(float.IsNaN(data[i]));
            peak = MathF.Max(peak, MathF.Abs(data[i]));
            energy += data[i] * data[i];
            if (i > 0)
            {
                var d = data[i] - data[i - 1];
                slope += d * d;
            }
        }

        var rms = Math.Sqrt(energy / data.Length);

        // the energy of the first difference against the signal's: about 4 sin²(πf/fs) for a tone of f, so
        // it stays low for music whose weight sits in the low and middle registers, and rises with
        // buzz, hiss or clicks
        var brightness = slope / energy;
        // the loop restarts from silence into silence: no step in the wave at the seam
        var edge = (int)(0.002f * clip.frequency);
        var head = Peak(data[..edge]);
        var tail = Peak(data[^edge..]);
        output.WriteLine($"{music}: {clip.length:F2} s, peak {peak:F3}, rms {rms:F3}, brightness {brightness:F4}, edges {head:F4} / {tail:F4}, made in {MusicContent.BuildTime.TotalMilliseconds:F0} ms");

        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(rms > 0.06, $"{music} is too quiet: rms {rms}");
        Assert.True(brightness < 0.1, $"{music} is harsh: brightness {brightness}");
        Assert.True(head < 0.02f && tail < 0.02f, $"{music} loops with a click: edges {head} / {tail}");
    }

    [Fact]
    public void The_tunes_are_made_once_and_apart()
    {
        Assert.Same(MusicContent.Get(GameMusic.Home), MusicContent.Get(GameMusic.Home));
        Assert.True(MusicContent.TryGet(GameMusic.Match, out var match));
        Assert.NotEqual(MusicContent.Get(GameMusic.Home).length, match.length);
    }

    private static float Peak(ReadOnlySpan<float> part)
    {
        var p = 0f;
        foreach (var s in part)
        {
            p = MathF.Max(p, MathF.Abs(s));
        }

        return p;
    }
}
