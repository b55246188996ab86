using PlanetTurf.Match.Features;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>
/// The A/B switches, decided once per process from the feature objects below the manager: validated
/// features first, then the features in test whose cohort is the player's. Every flag starts off.
/// </summary>
public sealed class FeatureManager : Component
{
    private readonly List<AbstractFeature> _features = [];
    private bool _applied;

    public static FeatureManager? Instance => World.CurrentOrNull?.Local<FeatureManager>();

    public bool CollectX2 { get; internal set; }

    public bool AutoFS { get; internal set; }

    public bool FeverMode { get; internal set; }

    public FeverModeType FeverModeType { get; internal set; } = FeverModeType.Collect;

    public bool AutoFSPercent { get; internal set; }

    public IReadOnlyList<int> AutoFSPercentValues { get; internal set; } = [];

    public bool FSAtLoss { get; internal set; }

    public bool ForgivingDeath { get; internal set; }

    public bool PlayFromBest { get; internal set; }

    public bool PlayFromBestAlways { get; internal set; }

    public bool WithoutPlayFromBestAlways { get; internal set; }

    public bool NoBanner { get; internal set; }

    /// <summary>Whether the two passes ran.</summary>
    public bool Applied => _applied;

    protected override void Awake()
    {
        if (World.Local<FeatureManager>() is { } existing && existing != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        World.SetLocal(this);
        SceneObject.DontDestroyOnLoad();
    }

    protected override void Start() => ApplyFeatures();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<FeatureManager>(null);
        }
    }

    /// <summary>Both passes over the active features below the manager, in hierarchy order. Runs once.</summary>
    public void ApplyFeatures()
    {
        if (_applied || Instance != this)
        {
            return;
        }

        _applied = true;
        _features.Clear();
        SceneObject.GetComponentsInChildren(_features);
        foreach (var feature in _features)
        {
            if (feature.state == AbstractFeature.State.Validated)
            {
                feature.ForceApplyTesting();
            }
        }

        foreach (var feature in _features)
        {
            if (feature.state == AbstractFeature.State.Testing)
            {
                feature.ApplyTesting();
            }
        }

        ConvertSteps();
    }

    /// <summary>The coverage thresholds as the percent interstitials compare them.</summary>
    public IReadOnlyList<float> AutoFSPercentSteps { get; private set; } = [];

    private void ConvertSteps()
    {
        var values = new float[AutoFSPercentValues.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = AutoFSPercentValues[i];
        }

        AutoFSPercentSteps = values;
    }
}
