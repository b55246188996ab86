using PlanetTurf.Match;
using PlanetTurf.Match.Features;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Content.Features;

/// <summary>
/// The feature objects under the manager, with their states and cohorts. Cohort names are what the
/// publisher SDK reports (on a desktop: the "Quelmar_Cohort" preference).
/// </summary>
public static class FeatureContent
{
    public const string FeverCollectCohort = "fever_collect";
    public const string FeverKillCohort = "fever_kill";
    public const string PercentAdsCohort = "fs_percent";
    public const string LossAdsCohort = "fs_at_loss";
    public const string ForgivingCohort = "forgiving_death";
    public const string BestAlwaysCohort = "best_always";
    public const string NoBannerCohort = "no_banner";

    /// <summary>The process's manager, made (and kept across scenes) on first call.</summary>
    public static FeatureManager Ensure(World world)
    {
        if (world.Local<FeatureManager>() is { } existing)
        {
            return existing;
        }

        var root = new SceneObject(world, "FeatureManager");
        var manager = root.AddComponent<FeatureManager>();
        // Tripling the stars and starting from the best are kept for everybody: both only add choices.
        Add<CollectX2>(root, AbstractFeature.State.Validated);
        Add<RestartFromBest>(root, AbstractFeature.State.Validated);
        // An advert every 30 s of play drove players away on a desktop; kept off.
        Add<AutoFS>(root, AbstractFeature.State.Canceled);
        Add<AdsFrequency>(root, AbstractFeature.State.Validated);
        Add<FeverMode>(root, AbstractFeature.State.Testing, FeverCollectCohort).FeverModeType = FeverModeType.Collect;
        Add<FeverMode>(root, AbstractFeature.State.Testing, FeverKillCohort).FeverModeType = FeverModeType.Kill;
        // Quarter steps: at most three adverts in a very good match.
        Add<AutoFSPercent>(root, AbstractFeature.State.Testing, PercentAdsCohort).Steps = [25, 50, 75];
        Add<FSAtLoss>(root, AbstractFeature.State.Testing, LossAdsCohort);
        Add<ForgivingDeath>(root, AbstractFeature.State.Testing, ForgivingCohort);
        Add<RestartFromBestAlways>(root, AbstractFeature.State.Testing, BestAlwaysCohort);
        Add<WithoutRestartFromBest>(root, AbstractFeature.State.Canceled);
        Add<NoBanner>(root, AbstractFeature.State.Testing, NoBannerCohort);
        return manager;
    }

    private static T Add<T>(SceneObject root, AbstractFeature.State state, string group = "")
        where T : AbstractFeature, new()
    {
        var obj = new SceneObject(root.World, typeof(T).Name, root.Transform);
        var feature = obj.AddComponent<T>();
        feature.state = state;
        feature.ABGroup = group;
        return feature;
    }
}
