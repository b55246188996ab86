/*
 * The values index the clip array in SoundContent, so they must run from zero without gaps.
 */
namespace PlanetTurf.Content.Sounds;

/// <summary>The game's sound effects.</summary>
public enum GameSound
{
    ButtonClick,
    CaptureChime,
    TrailStart,
    KillPop,
    LandCut,
    OwnDeath,
    Revive,
    StarTick,
    Fanfare,
    CountdownTick,
    FeverStart,
}
