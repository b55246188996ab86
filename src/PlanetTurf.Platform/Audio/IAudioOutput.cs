using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Audio;

/// <summary>A device that plays a world's sounds; called once per drawn frame.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when there is no device: everything drained is dropped.</summary>
    bool Available { get; }

    void Update(World world);
}
