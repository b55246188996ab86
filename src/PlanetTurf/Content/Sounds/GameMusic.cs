namespace PlanetTurf.Content.Sounds;

/// <summary>The game's looping tunes.</summary>
public enum GameMusic
{
    /// <summary>The home screen: slow, warm, a bell melody over soft chords.</summary>
    Home,

    /// <summary>A match: brighter and quicker, a plucked bass and a light beat under the effects.</summary>
    Match,
}
