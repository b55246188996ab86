namespace PlanetTurf.Progression;

/// <summary>As <see cref="MapXpc"/>, on the PacificScore counter.</summary>
public sealed class PacificMapXpc : MapXpc
{
    protected override AchievementKeys Key => AchievementKeys.PacificScore;
}
