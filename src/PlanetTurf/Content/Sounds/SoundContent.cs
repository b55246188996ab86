using PlanetTurf.Platform.Audio;

namespace PlanetTurf.Content.Sounds;

/// <summary>
/// The game's sound effects, synthesised once per run on first use: short, soft and toy-like (sines,
/// bells and gentle triangles in C major, so sounds that overlap still agree).
/// </summary>
public static class SoundContent
{
    // semitones from A4
    private const int C5 = 3;
    private const int E5 = 7;
    private const int G5 = 10;
    private const int C6 = 15;
    private const int E6 = 19;
    private const int G6 = 22;

    private static readonly Lazy<AudioClip[]> s_clips = new(BuildAll);

    public static AudioClip Get(GameSound sound) => s_clips.Value[(int)sound];

    public static IReadOnlyList<AudioClip> All => s_clips.Value;

    private static AudioClip[] BuildAll()
    {
        var sounds = Enum.GetValues<GameSound>();
        var clips = new AudioClip[sounds.Length];
        foreach (var s in sounds)
        {
            clips[(int)s] = new AudioClip(s.ToString(), Build(s), SoundSynth.SampleRate);
        }

        return clips;
    }

    private static float[] Build(GameSound sound) => sound switch
    {
        // a soft wooden tap
        GameSound.ButtonClick => new SoundSynth(0.06f).Note(0f, 0.06f, 1400f, 900f, 1f, 0.001f, 0.012f).Noise(0f, 0.02f, 0.25f, 0.004f).Build(),

        // two bell notes; the manager raises the pitch with the land taken
        GameSound.CaptureChime => new SoundSynth(0.5f)
            .Note(0f, 0.5f, SoundSynth.Hz(C6), SoundSynth.Hz(C6), 0.7f, 0.003f, 0.16f, bell: 0.35f)
            .Note(0.07f, 0.43f, SoundSynth.Hz(G6), SoundSynth.Hz(G6), 0.6f, 0.003f, 0.14f, bell: 0.3f)
            .Build(),

        // a little upward blip as the trail leaves home
        GameSound.TrailStart => new SoundSynth(0.09f).Note(0f, 0.09f, 520f, 880f, 1f, 0.003f, 0.05f, shape: 0.3f).Build(),

        // a bubble pop with a sparkle on top
        GameSound.KillPop => new SoundSynth(0.22f)
            .Note(0f, 0.12f, 900f, 180f, 1f, 0.001f, 0.05f)
            .Noise(0f, 0.05f, 0.5f, 0.012f)
            .Note(0.05f, 0.17f, SoundSynth.Hz(E6), SoundSynth.Hz(E6), 0.35f, 0.002f, 0.06f, bell: 0.4f)
            .Build(),

        // "uh-oh": two falling notes when a rival cuts your land
        GameSound.LandCut => new SoundSynth(0.32f)
            .Note(0f, 0.14f, SoundSynth.Hz(E5), SoundSynth.Hz(E5), 0.8f, 0.005f, 0.08f, shape: 0.5f)
            .Note(0.14f, 0.18f, SoundSynth.Hz(C5), SoundSynth.Hz(C5) * 0.97f, 0.8f, 0.005f, 0.1f, shape: 0.5f)
            .Build(),

        // a slow wobbly slide down, sad but soft
        GameSound.OwnDeath => new SoundSynth(0.7f)
            .Note(0f, 0.7f, 660f, 150f, 1f, 0.01f, 0.35f, shape: 0.6f, vibratoHz: 9f, vibratoDepth: 0.025f)
            .Noise(0f, 0.08f, 0.3f, 0.02f)
            .Build(),

        // a bright arpeggio up
        GameSound.Revive => Arpeggio(0.6f, 0.07f, 0.14f, 0.2f, C5, E5, G5, C6),

        // a tiny glassy ping per star counted
        GameSound.StarTick => new SoundSynth(0.08f).Note(0f, 0.08f, SoundSynth.Hz(E6), SoundSynth.Hz(E6), 1f, 0.001f, 0.025f, bell: 0.5f).Build(),

        // new best, a planet taken, a skin unlocked
        GameSound.Fanfare => new SoundSynth(0.95f)
            .Note(0f, 0.14f, SoundSynth.Hz(C5), SoundSynth.Hz(C5), 0.7f, 0.004f, 0.1f, shape: 0.5f)
            .Note(0.12f, 0.14f, SoundSynth.Hz(E5), SoundSynth.Hz(E5), 0.7f, 0.004f, 0.1f, shape: 0.5f)
            .Note(0.24f, 0.14f, SoundSynth.Hz(G5), SoundSynth.Hz(G5), 0.7f, 0.004f, 0.1f, shape: 0.5f)
            .Note(0.38f, 0.57f, SoundSynth.Hz(C6), SoundSynth.Hz(C6), 0.8f, 0.006f, 0.28f, shape: 0.4f, vibratoHz: 6f, vibratoDepth: 0.006f)
            .Note(0.38f, 0.57f, SoundSynth.Hz(E6), SoundSynth.Hz(E6), 0.45f, 0.006f, 0.25f, bell: 0.2f)
            .Note(0.38f, 0.57f, SoundSynth.Hz(G5), SoundSynth.Hz(G5), 0.45f, 0.006f, 0.25f)
            .Build(),

        // a clock's tock
        GameSound.CountdownTick => new SoundSynth(0.1f).Note(0f, 0.1f, 760f, 700f, 1f, 0.001f, 0.025f, shape: 0.2f).Noise(0f, 0.015f, 0.2f, 0.003f).Build(),

        // a whooshing climb with a shimmer
        GameSound.FeverStart => new SoundSynth(0.55f)
            .Note(0f, 0.55f, 300f, 1500f, 1f, 0.02f, 0.4f, shape: 0.4f, vibratoHz: 18f, vibratoDepth: 0.03f)
            .Noise(0f, 0.3f, 0.25f, 0.15f, 0.85f)
            .Note(0.3f, 0.25f, SoundSynth.Hz(G6), SoundSynth.Hz(G6), 0.3f, 0.003f, 0.08f, bell: 0.5f)
            .Build(),

        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, null),
    };

    private static float[] Arpeggio(float seconds, float step, float noteLength, float decay, params int[] notes)
    {
        var synth = new SoundSynth(seconds);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var length = last ? seconds - (i * step) : noteLength;
            synth.Note(i * step, length, SoundSynth.Hz(notes[i]), SoundSynth.Hz(notes[i]), 0.8f, 0.003f, last ? decay : noteLength * 0.5f, shape: 0.25f, bell: 0.15f);
        }

        return synth.Build();
    }
}
