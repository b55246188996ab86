using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Shell;

namespace PlanetTurf.Guide;

/// <summary>
/// The tutorial "video": plays a drawn clip in real time (game time is frozen while it shows), loops it,
/// and dispatches "PLAYVIDEO" each time it reaches its end; "PLAYAI" switches it to the second clip.
/// </summary>
public sealed class PlayVideoOnUGUI : Component
{
    public const string PlayVideoEvent = "PLAYVIDEO";
    public const string PlayAiEvent = "PLAYAI";

    private readonly Dictionary<string, TutorialClip> _clips = new(StringComparer.Ordinal);
    private float _time;

    /// <summary>The clip on show.</summary>
    public TutorialClip? player { get; private set; }

    /// <summary>Plays of the current clip that reached their end.</summary>
    public int Completed { get; private set; }

    public void Add(TutorialClip clip) => _clips[clip.Name] = clip;

    protected override void Start()
    {
        EventManager.GetInstance.AddEventListener(PlayAiEvent, PlayAI);
        Load(LoopClip.ClipName);
    }

    protected override void OnDestroy()
    {
        if (World.TryGetService<EventManager>(out var events))
        {
            events.RemoveEventListener(PlayAiEvent, PlayAI);
        }
    }

    public void PlayAI(object? arg)
    {
        _ = arg;
        Load(HitClip.ClipName);
    }

    public void SucceedVideo(TutorialClip clip)
    {
        _ = clip;
        Completed++;
        EventManager.GetInstance.DispatchEvent(PlayVideoEvent, this);
    }

    protected override void Update()
    {
        if (player is not { } clip)
        {
            return;
        }

        _time += Time.UnscaledDeltaTime;
        if (_time >= clip.Length)
        {
            _time -= clip.Length;
            SucceedVideo(clip);
        }

        // the frame of the clip at its time is drawn into the image
        clip.Pose(_time);
    }

    private void Load(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Platform.Logging.Log.Warning($"No tutorial clip \"{name}\"");
            return;
        }

        foreach (var other in _clips.Values)
        {
            other.SetActive(ReferenceEquals(other, clip));
        }

        player = clip;
        Completed = 0;
        _time = 0f;
        clip.Pose(0f);
    }
}
