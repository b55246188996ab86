using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Audio;

/// <summary>Silence: drains a world's requests and drops them (headless runs, tests, a machine without a sound device).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly List<AudioCommand> _scratch = [];

    public bool Available => false;

    public void Update(World world)
    {
        if (!world.TryGetService<AudioService>(out var audio))
        {
            return;
        }

        _scratch.Clear();
        audio.CountDropped(audio.Drain(_scratch));
        _scratch.Clear();
    }

    public void Dispose()
    {
    }
}
