using Runtime = PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>Layer names of a match scene.</summary>
public static class MatchLayers
{
    public const string Planet = "Planet";
    public const string Trail = "Trail";
    public const string TrailMainPlayer = "TrailMainPlayer";
    public const string Zone3D = "Zone3D";
    public const string Minimap = "Minimap";
    public const string GameOverCamera = "GameOver Camera";
    public const string AllCameras = "AllCameras";

    private static int s_trailMask;

    /// <summary>Both trail layers: what a body's trigger volume meets.</summary>
    public static int TrailMask => s_trailMask != 0 ? s_trailMask : s_trailMask = Runtime.Layers.GetMask(Trail, TrailMainPlayer);
}
