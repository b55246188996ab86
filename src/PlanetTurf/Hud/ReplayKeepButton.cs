/*
 * Keeps the last match's replay on request, once: OnEnable decides whether the button's group
 * shows, and Keep stores the replay and locks the button, with _kept shared by both.
 */
using PlanetTurf.Content.Texts;
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Replays;

namespace PlanetTurf.Hud;

/// <summary>The end panel's "Save replay": keeps the match's replay for good, once; absent while a replay is watched or with no data folder.</summary>
public sealed class ReplayKeepButton : Component
{
    public const string ButtonName = "saveReplayButton";

    public UiLabel? Caption;
    public SceneObject? Group;
    private bool _kept;

    public string? KeptPath { get; private set; }

    protected override void OnEnable()
    {
        var watching = MatchReplay.Current?.Play is not null;
        Group?.SetActive(!watching && ReplayLibrary.OfDataFolder() is not null && !_kept);
    }

    public void Keep()
    {
        if (_kept)
        {
            return;
        }

        // The second test of human catches a destroyed player, which then gives an empty name.
        var name = SpawnManager.Instance?.MainPlayer is { } human && human ? human.Pseudo : "";
        // A null path leaves _kept false and the button usable, so a later press tries again.
        if (ReplayWatching.KeepLast(World, name) is { } path)
        {
            _kept = true;
            KeptPath = path;
            if (Caption is not null)
            {
                Caption.Text = Localization.Get("_REPLAY_SAVED");
            }

            if (SceneObject.GetComponent<UiButton>() is { } button)
            {
                button.Interactable = false;
            }
        }
    }
}
