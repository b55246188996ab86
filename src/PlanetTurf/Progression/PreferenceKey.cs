namespace PlanetTurf.Progression;

/// <summary>
/// One row of the preference table: the key (or the prefix of a family of keys such as "Color" + skin id),
/// its type and the value read when it is absent (null: the key is only tested for presence).
/// </summary>
public sealed record PreferenceKey(string Name, PreferenceKind Kind, object? Default, bool IsPrefix = false);
