using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;

namespace PlanetTurf.Shell;

/// <summary>The feedback page of the settings: showing it freezes game time, hiding it lets time run again.</summary>
public sealed class FeedBackPanel : Component
{
    public SceneObject? Panel;

    public void SetVisble(bool visible)
    {
        if (visible)
        {
            Time.TimeScale = 0f;
            if (Panel is null || Panel.IsDestroyed)
            {
                Panel = SettingsPages.Open(SettingsPages.Feedback);
                Panel.AddComponent<FeedBackClose>().owner = this;
            }

            Panel.SetActive(true);
            return;
        }

        if (Panel is { IsDestroyed: false })
        {
            Panel.SetActive(false);
        }

        Time.TimeScale = 1f;
    }

    public void CloseBut() => SetVisble(false);

    /// <summary>The page's own close button destroys it; time must run again then too.</summary>
    private sealed class FeedBackClose : Component
    {
        public FeedBackPanel? owner;

        protected override void OnDestroy()
        {
            if (owner is { } o && o && ReferenceEquals(o.Panel, SceneObject))
            {
                o.Panel = null;
                Time.TimeScale = 1f;
            }
        }
    }
}
