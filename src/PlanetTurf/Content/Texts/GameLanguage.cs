namespace PlanetTurf.Content.Texts;

/// <summary>The languages of the localisation tables.</summary>
public enum GameLanguage
{
    English,
    Chinese,
}
