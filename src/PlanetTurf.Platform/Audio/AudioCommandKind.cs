namespace PlanetTurf.Platform.Audio;

public enum AudioCommandKind
{
    /// <summary>Fire and forget on a source: overlapping plays of one clip all sound.</summary>
    OneShot,

    /// <summary>The source's own voice starts its clip, replacing what it played.</summary>
    Play,

    /// <summary>The source's own voice stops.</summary>
    Stop,
}
