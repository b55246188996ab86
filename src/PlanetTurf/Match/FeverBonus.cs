using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;

namespace PlanetTurf.Match;

/// <summary>A fever gem near the human player; it goes back to its pool after its lifetime.</summary>
public sealed class FeverBonus : Component
{
    public const string BonusTag = "FeverBonus";

    private float _startTime;
    private readonly float _duration = 7f;

    public void Init() => _startTime = Time.TimeSinceStart;

    protected override void Update()
    {
        if (Time.TimeSinceStart - _startTime > _duration)
        {
            SceneObject.SetActive(false);
        }
    }
}
