namespace PlanetTurf.Progression;

/// <summary>Mission that only counts as done once recorded (granted from outside).</summary>
public sealed class KillX : Achievement
{
    /// <summary>Designer note only; no operation reads it.</summary>
    public string SkinId = "";

    public override int GetRealCurrentState() => IsValidated() ? 1 : 0;
}
