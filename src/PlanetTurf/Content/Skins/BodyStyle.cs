namespace PlanetTurf.Content.Skins;

/// <summary>What a character body wears on its head: each colour skin has its own.</summary>
public enum BodyStyle
{
    Sprout,
    TopHat,
    Cap,
    Crown,
    CatEars,
    Antenna,
    SailorHat,
    Horns,
    Bow,
    Beanie,
    PartyHat,
    Halo,
}
