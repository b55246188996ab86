using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Shell;

/// <summary>Application-wide settings made once at start; one instance for the run.</summary>
public sealed class AppTemplate : Component
{
    public int targetFPS = 30;

    public static AppTemplate? Instance => World.CurrentOrNull?.Local<AppTemplate>();

    protected override void Awake()
    {
        if (SingleInstance.Claim(this, World.Local<AppTemplate>()))
        {
            World.SetLocal(this);
        }
    }

    // the desktop has no multi-touch to turn off; the frame rate is the setting that carries over
    protected override void Start() => World.Service<FramePacing>().TargetFrameRate = targetFPS;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<AppTemplate>(null);
        }
    }
}
