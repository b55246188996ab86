namespace PlanetTurf.Tests.Progression;

/// <summary>Tests that use the process-wide preference store and SDK facades run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedPreferencesCollection
{
    public const string Name = "Shared preferences";
}
