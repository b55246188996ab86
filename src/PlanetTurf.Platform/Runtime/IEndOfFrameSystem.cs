namespace PlanetTurf.Platform.Runtime;

/// <summary>Work that runs once at the very end of every step, between steps (results of background work handed in).</summary>
public interface IEndOfFrameSystem
{
    void EndOfFrame(World world);
}
