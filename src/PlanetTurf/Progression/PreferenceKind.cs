namespace PlanetTurf.Progression;

/// <summary>The stored type of a preference value.</summary>
public enum PreferenceKind
{
    Int,
    String,

    /// <summary>Only its presence matters (old installations' markers).</summary>
    Any,
}
