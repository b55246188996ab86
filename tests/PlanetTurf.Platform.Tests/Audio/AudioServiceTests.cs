/*
 * Exercises the audio service through a private world per test: the constructor makes that world
 * current and fetches its service, and Dispose tears it down. Sources are components on scene
 * objects, and calls such as Play or PlayOneShot turn into commands in the service's Pending list.
 * Tests then either read that list, drain it, or advance the world with Tick to see requests go
 * stale and voices run out. Nothing here needs a sound device, since the checks look at commands,
 * gains and voice state.
 */
using PlanetTurf.Platform.Audio;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Audio;

public sealed class AudioServiceTests : IDisposable
{
    private readonly World _world = new();
    private readonly AudioService _audio;

    public AudioServiceTests()
    {
        // The world is made current before any test body runs, because AudioClip and the helpers
        // below are used without naming a world.
        _world.MakeCurrent();
        _audio = _world.Service<AudioService>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A sine wave at half amplitude, so the clip's range limit leaves it unaltered. The sample
    /// count is truncated: 0.25 s at 22050 Hz gives 5512 samples.
    /// </summary>
    private static AudioClip Tone(float seconds = 0.25f) =>
        new("tone", Enumerable.Range(0, (int)(seconds * 22050)).Select(static i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), 22050);

    /// <summary>
    /// The component is added first and the object switched off afterwards, so an inactive source
    /// has still been attached to its object in the usual way.
    /// </summary>
    private AudioSource Source(string name, bool active = true)
    {
        var obj = new SceneObject(_world, name);
        var source = obj.AddComponent<AudioSource>();
        obj.SetActive(active);
        return source;
    }

    [Fact]
    public void A_clip_keeps_its_samples_in_range_and_refuses_to_be_empty()
    {
        // One sample for each case: 0.5 passes through, 2 and -3 are limited to 1 and -1, and NaN
        // becomes 0.
        var clip = new AudioClip("odd", [0.5f, 2f, -3f, float.NaN], 22050);
        Assert.Equal([0.5f, 1f, -1f, 0f], clip.Data.ToArray());
        Assert.Equal(4 / 22050f, clip.length, 6);
        Assert.Throws<ArgumentException>(() => new AudioClip("empty", [], 22050));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("slow", [0f], 10));
    }

    [Fact]
    public void Muting_all_reaches_every_source_present_inactive_ones_too_and_the_ones_made_later()
    {
        var playing = Source("music");
        var asleep = Source("asleep", active: false);
        playing.clip = Tone();
        playing.loop = true;
        playing.Play();

        _audio.MuteAll(true);
        Assert.True(playing.mute);
        Assert.True(asleep.mute);
        // Muting works through the gain and not by stopping: the looping voice reports gain 0 yet
        // still counts as playing, so unmuting can bring it back at gain 1.
        Assert.True(_audio.TryGetGain(playing.Voice, out var gain));
        Assert.Equal(0f, gain);
        Assert.True(playing.isPlaying);
        // This source is created after the MuteAll call, so it can only be muted if the service
        // remembers the setting.
        Assert.True(Source("later").mute);

        _audio.MuteAll(false);
        Assert.All(_audio.Sources, static s => Assert.False(s.mute));
        Assert.True(_audio.TryGetGain(playing.Voice, out gain));
        Assert.Equal(1f, gain);
    }

    [Fact]
    public void A_muted_source_starts_no_one_shot_and_an_unmuted_one_asks_at_its_pitch()
    {
        var source = Source("fx");
        var clip = Tone();
        source.mute = true;
        source.PlayOneShot(clip);
        Assert.Empty(_audio.Pending);

        source.mute = false;
        source.pitch = 1.5f;
        source.PlayOneShot(clip, 0.5f);
        // Zero volume must queue nothing; otherwise Assert.Single below would find two commands.
        source.PlayOneShot(clip, 0f);
        var c = Assert.Single(_audio.Pending);
        Assert.Equal(new AudioCommand(AudioCommandKind.OneShot, source.Voice, clip, 0.5f, 1.5f, false), c);
    }

    [Fact]
    public void The_null_output_drains_and_drops_every_request()
    {
        // The one-shot and the Play each queue one command, which is where the two drops counted
        // below come from.
        var source = Source("fx");
        var clip = Tone();
        source.PlayOneShot(clip);
        source.clip = clip;
        source.Play();
        using var output = new NullAudioOutput();

        output.Update(_world);

        Assert.False(output.Available);
        Assert.Empty(_audio.Pending);
        Assert.Equal(2, _audio.Dropped);

        // a world that never made a sound has nothing to drain
        using var quiet = new World();
        output.Update(quiet);
        Assert.False(quiet.TryGetService<AudioService>(out _));
    }

    [Fact]
    public void Requests_nobody_drains_go_stale_and_drained_ones_are_not_dropped()
    {
        var source = Source("fx");
        var clip = Tone();
        var drained = new List<AudioCommand>();

        source.PlayOneShot(clip);
        // The limit is inclusive: a request exactly StaleSteps old can still be drained, while one
        // step more, as in the second half, discards it and counts it as dropped.
        _world.Tick(AudioService.StaleSteps);
        Assert.Equal(1, _audio.Drain(drained));
        Assert.Equal(0, _audio.Dropped);

        source.PlayOneShot(clip);
        _world.Tick(AudioService.StaleSteps + 1);
        Assert.Empty(_audio.Pending);
        Assert.Equal(1, _audio.Dropped);
    }

    [Fact]
    public void A_burst_keeps_the_newest_requests()
    {
        var source = Source("fx");
        var clip = Tone();
        // The pitch doubles as a serial number. With three requests too many, those with i = 0, 1
        // and 2 are pushed out, so the oldest one left has pitch 1.003.
        for (var i = 0; i < AudioService.MaxPending + 3; i++)
        {
            source.PlayOneShot(clip, 1f, 1f + (i * 0.001f));
        }

        Assert.Equal(AudioService.MaxPending, _audio.Pending.Count);
        Assert.Equal(3, _audio.Dropped);
        Assert.Equal(1f + (3 * 0.001f), _audio.Pending[0].Pitch, 5);
    }

    [Fact]
    public void A_voice_plays_for_its_length_at_its_pitch_in_real_time_and_a_loop_until_stopped()
    {
        var source = Source("voice");
        // Half a second of sound at pitch 2 lasts 0.25 s. The ticks below bracket that end: still
        // playing after 12 steps, finished after 16.
        source.clip = Tone(0.5f);
        source.pitch = 2f;
        _world.Clock.TimeScale = 0f;
        source.Play();
        Assert.True(_audio.WantsVoice(source.Voice));

        // a frozen game (a paused match, an advert) does not hold the sound: it runs on real time
        _world.Tick(12);
        Assert.True(source.isPlaying);
        _world.Tick(4);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        // Far more steps than the 16 that ended the unlooped voice, so only the loop flag can keep
        // this one alive.
        _world.Tick(120);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(AudioCommandKind.Stop, _audio.Pending[^1].Kind);
    }

    [Fact]
    public void A_destroyed_source_stops_its_voice_and_leaves_the_service()
    {
        var source = Source("voice");
        source.clip = Tone();
        source.loop = true;
        source.Play();
        // The voice is read while the source still exists, because the checks after the
        // destruction need it.
        var voice = source.Voice;

        SceneObject.Destroy(source.SceneObject);
        // The checks come after one tick, so removal is required by the end of that step and not
        // at the moment Destroy returns.
        _world.Tick();

        Assert.DoesNotContain(source, _audio.Sources);
        Assert.False(_audio.WantsVoice(voice));
        Assert.False(_audio.TryGetGain(voice, out _));
    }
}
