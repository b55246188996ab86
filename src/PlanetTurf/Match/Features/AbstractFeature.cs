using System.Diagnostics.CodeAnalysis;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Shell;

namespace PlanetTurf.Match.Features;

/// <summary>One switch of <see cref="FeatureManager"/>: applied to everybody once validated, to one cohort while in test.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "The state field and its enumeration keep the names designers know.")]
public abstract class AbstractFeature : Component
{
    public State state = State.Testing;

    /// <summary>The publisher SDK cohort that gets the feature while it is in test.</summary>
    public string ABGroup = "";

    public enum State
    {
        Testing = 0,
        Validated = 1,
        Canceled = 2,
    }

    /// <summary>The manager whose flags this feature sets: the one above it, else the process's.</summary>
    protected FeatureManager? Manager => SceneObject.GetComponentInParent<FeatureManager>() ?? FeatureManager.Instance;

    /// <summary>Applies the feature when the player's cohort is exactly <see cref="ABGroup"/>.</summary>
    public void ApplyTesting()
    {
        if (string.Equals(Quelmar.GetPlayerCohort(), ABGroup, StringComparison.Ordinal))
        {
            OnApplyTesting();
        }
    }

    public void ForceApplyTesting() => OnApplyTesting();

    protected abstract void OnApplyTesting();
}
