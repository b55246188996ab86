using System.Diagnostics.CodeAnalysis;
using PlanetTurf.Platform.Audio;

namespace PlanetTurf.Content.Sounds;

/// <summary>
/// The two looping tunes, synthesised on a worker thread when first asked for (a few hundred ms of work
/// that must not hold up the first frame). Both sit in C major, like the effects, and turn round the
/// same four chords, so the effects always agree with them. Each loop ends on the dominant and fades at
/// its edges, so the restart at its end is heard as the next bar, not as a click.
/// </summary>
public static class MusicContent
{
    /// <summary>The fade at both ends of a loop.</summary>
    public const float EdgeFade = 0.04f;

    public const float HomeTempo = 84f;
    public const float MatchTempo = 112f;

    public const int Bars = 8;

    // semitones from A4
    private const int B3 = -10, C4 = -9, D4 = -7, E4 = -5, F4 = -4, G4 = -2, A4 = 0, B4 = 2;
    private const int C5 = 3, D5 = 5, E5 = 7, F5 = 8, G5 = 10, A5 = 12, B5 = 14, C6 = 15, D6 = 17;

    private static readonly Chord s_c = new(-21, [C4, E4, G4], [C5, E5, G5]);
    private static readonly Chord s_am = new(-24, [C4, E4, A4], [A4, C5, E5]);
    private static readonly Chord s_f = new(-28, [C4, F4, A4], [A4, C5, F5]);
    private static readonly Chord s_g = new(-26, [B3, D4, G4], [B4, D5, G5]);

    private static readonly Lazy<Task<AudioClip[]>> s_clips = new(static () => Task.Run(BuildAll));

    /// <summary>Starts the synthesis if it has not started yet.</summary>
    public static void Prepare() => _ = s_clips.Value;

    /// <summary>The tune once made; false while it is still being made (or when making it failed).</summary>
    public static bool TryGet(GameMusic music, [NotNullWhen(true)] out AudioClip? clip)
    {
        var task = s_clips.Value;
        clip = task.IsCompletedSuccessfully ? task.Result[(int)music] : null;
        return clip is not null;
    }

    /// <summary>The tune, waiting for it to be made.</summary>
    public static AudioClip Get(GameMusic music) => s_clips.Value.Result[(int)music];

    /// <summary>How long the last synthesis took, for the start-up log.</summary>
    public static TimeSpan BuildTime { get; private set; }

    private static AudioClip[] BuildAll()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        AudioClip[] clips =
        [
            new AudioClip(nameof(GameMusic.Home), Home(), SoundSynth.SampleRate),
            new AudioClip(nameof(GameMusic.Match), Match(), SoundSynth.SampleRate),
        ];
        BuildTime = watch.Elapsed;
        return clips;
    }

    /// <summary>Seconds of one loop at <paramref name="tempo"/> beats a minute.</summary>
    public static float LoopSeconds(float tempo) => Bars * 4 * (60f / tempo);

    // I vi IV V twice: soft chords, a round bass, a slow arpeggio and a bell tune that answers itself
    private static float[] Home()
    {
        const float beat = 60f / HomeTempo;
        Chord[] bars = [s_c, s_am, s_f, s_g, s_c, s_am, s_f, s_g];
        var synth = new SoundSynth(LoopSeconds(HomeTempo));
        for (var b = 0; b < bars.Length; b++)
        {
            var chord = bars[b];
            var t0 = b * 4 * beat;
            foreach (var n in chord.Pad)
            {
                synth.Note(t0, (4 * beat) + 0.6f, SoundSynth.Hz(n), SoundSynth.Hz(n), 0.22f, attack: 0.35f, decay: 1.8f, shape: 0.3f);
            }

            synth.Note(t0, 2 * beat, SoundSynth.Hz(chord.Root), SoundSynth.Hz(chord.Root), 0.5f, attack: 0.02f, decay: 0.9f);
            synth.Note(t0 + (2 * beat), 2 * beat, SoundSynth.Hz(chord.Root + 7), SoundSynth.Hz(chord.Root + 7), 0.42f, attack: 0.02f, decay: 0.9f);

            // the arpeggio joins in the second half, so the loop grows before it turns round
            if (b >= 4)
            {
                int[] walk = [0, 1, 2, 1, 0, 1, 2, 1];
                for (var i = 0; i < walk.Length; i++)
                {
                    var n = chord.Arp[walk[i]];
                    synth.Note(t0 + (i * beat / 2f), 0.5f, SoundSynth.Hz(n), SoundSynth.Hz(n), 0.1f, attack: 0.005f, decay: 0.3f, shape: 0.15f, bell: 0.1f);
                }
            }
        }

        Melody(synth, beat, 0.35f,
        [
            (0, G5, 1), (1, E5, 1), (2, G5, 0.5f), (2.5f, A5, 0.5f), (3, G5, 1),
            (4, E5, 1.5f), (5.5f, D5, 0.5f), (6, C5, 2),
            (8, A5, 1), (9, G5, 1), (10, A5, 0.5f), (10.5f, C6, 0.5f), (11, A5, 1),
            (12, G5, 1.5f), (13.5f, E5, 0.5f), (14, D5, 2),
            (16, E5, 0.5f), (16.5f, G5, 0.5f), (17, C6, 1), (18, D6, 0.5f), (18.5f, C6, 0.5f), (19, A5, 1),
            (20, C6, 1.5f), (21.5f, A5, 0.5f), (22, G5, 2),
            (24, A5, 1), (25, G5, 1), (26, E5, 1), (27, D5, 1),
            (28, D5, 1.5f), (29.5f, E5, 0.5f), (30, D5, 1.5f),
        ]);
        return synth.FadeEdges(EdgeFade).Build();
    }

    // I V vi IV, I V IV V: a light kick and brush beat, a bouncing bass, chord stabs and a bell lead
    private static float[] Match()
    {
        const float beat = 60f / MatchTempo;
        Chord[] bars = [s_c, s_g, s_am, s_f, s_c, s_g, s_f, s_g];
        var synth = new SoundSynth(LoopSeconds(MatchTempo));
        int[] bassWalk = [0, 0, 12, 0, 7, 0, 12, 7];
        for (var b = 0; b < bars.Length; b++)
        {
            var chord = bars[b];
            var t0 = b * 4 * beat;
            for (var q = 0; q < 4; q++)
            {
                var t = t0 + (q * beat);
                if (q % 2 == 0)
                {
                    synth.Note(t, 0.18f, 120f, 45f, 0.55f, attack: 0.002f, decay: 0.07f);
                }
                else
                {
                    synth.Noise(t, 0.12f, 0.22f, decay: 0.04f, smoothing: 0.5f);
                }

                synth.Noise(t + (beat / 2f), 0.04f, 0.08f, decay: 0.012f, smoothing: 0.1f);
            }

            for (var e = 0; e < bassWalk.Length; e++)
            {
                var n = chord.Root + 12 + bassWalk[e];
                synth.Note(t0 + (e * beat / 2f), 0.25f, SoundSynth.Hz(n), SoundSynth.Hz(n), 0.4f, attack: 0.004f, decay: 0.12f, shape: 0.5f);
            }

            foreach (var at in (float[])[0f, 1.5f, 2.5f])
            {
                foreach (var n in chord.Pad)
                {
                    synth.Note(t0 + (at * beat), 0.45f, SoundSynth.Hz(n), SoundSynth.Hz(n), 0.12f, attack: 0.01f, decay: 0.22f, shape: 0.4f);
                }
            }
        }

        Melody(synth, beat, 0.32f,
        [
            (0, E5, 0.5f), (0.5f, G5, 0.5f), (1, C6, 1), (2, G5, 0.5f), (2.5f, A5, 0.5f), (3, G5, 1),
            (4, D5, 0.5f), (4.5f, G5, 0.5f), (5, B5, 1), (6, A5, 0.5f), (6.5f, G5, 0.5f), (7, D5, 1),
            (8, C5, 0.5f), (8.5f, E5, 0.5f), (9, A5, 1), (10, G5, 0.5f), (10.5f, E5, 0.5f), (11, C5, 1),
            (12, A5, 1), (13, G5, 0.5f), (13.5f, F5, 0.5f), (14, E5, 1), (15, D5, 1),
            (16, E5, 0.5f), (16.5f, G5, 0.5f), (17, C6, 1), (18, G5, 0.5f), (18.5f, A5, 0.5f), (19, C6, 1),
            (20, D5, 0.5f), (20.5f, G5, 0.5f), (21, B5, 1), (22, A5, 0.5f), (22.5f, G5, 0.5f), (23, D5, 1),
            (24, A5, 0.5f), (24.5f, C6, 0.5f), (25, A5, 0.5f), (25.5f, G5, 0.5f), (26, F5, 1), (27, A5, 1),
            (28, G5, 1.5f), (29.5f, A5, 0.5f), (30, B5, 1.5f),
        ]);
        return synth.FadeEdges(EdgeFade).Build();
    }

    private static void Melody(SoundSynth synth, float beat, float gain, (float Beat, int Note, float Beats)[] notes)
    {
        foreach (var (at, n, beats) in notes)
        {
            var hz = SoundSynth.Hz(n);
            synth.Note(at * beat, (beats * beat) + 0.4f, hz, hz, gain, attack: 0.006f, decay: (beats * beat * 0.6f) + 0.2f, bell: 0.25f);
        }
    }

    private sealed record Chord(int Root, int[] Pad, int[] Arp);
}
