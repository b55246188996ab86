/*
 * Plays the first-match tutorial on a bare world and follows its steps: time freezes, a clip
 * plays, a long enough swipe frees the game, and the next step comes some seconds later. It
 * observes the tutorial through the time scale, the names of visible objects, the events sent and
 * the stored preference. The constructor puts in an empty preference store, which makes the
 * tutorial count as not yet done, and Dispose puts the previous one back. Step counts assume 60
 * steps a second.
 */
using System.Numerics;
using PlanetTurf.Guide;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Guide;

[Collection(SharedStateCollection.Name)]
public sealed class GuidanceTests : IDisposable
{
    private static readonly Vector2 s_press = new(640f, 400f);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the shared store as it was
    /// before the swap.
    /// </summary>
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;
    private readonly World _world = new();
    private readonly List<string> _events = [];

    public GuidanceTests()
    {
        _world.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
        var events = EventManager.GetInstance;
        events.AddEventListener(GuidanceUIManager.StartEvent, _ => _events.Add(GuidanceUIManager.StartEvent));
        events.AddEventListener(PlayVideoOnUGUI.PlayAiEvent, _ => _events.Add(PlayVideoOnUGUI.PlayAiEvent));
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(_world);
        PreferenceStore.Shared = _previousStore;
    }

    private GuidanceUIManager Start()
    {
        var guidance = GuidanceUIManager.Build();
        _world.Tick();
        return guidance;
    }

    /// <summary>
    /// Uses ActiveInHierarchy, so an object under a hidden parent counts as not shown.
    /// </summary>
    private bool Shown(string name) => _world.Objects.Any(o => o.Name == name && o.ActiveInHierarchy);

    private PlayVideoOnUGUI Video => _world.FindObjectOfType<PlayVideoOnUGUI>()!;

    /// <summary>Presses, drags <paramref name="distance"/> pixels to the right over a few steps, releases.</summary>
    private void Swipe(float distance)
    {
        var input = _world.Input;
        input.SetPointer(s_press, true);
        _world.Tick();
        // Moves in fifths: a distance of 200 is reported at 40, 80, 120, 160 and 200, with a step
        // after each one so that the movement is seen as a drag.
        for (var i = 1; i <= 5; i++)
        {
            input.SetPointer(s_press + new Vector2(distance * i / 5f, 0f), true);
            _world.Tick();
        }

        input.SetPointer(s_press + new Vector2(distance, 0f), false);
        _world.Tick();
    }

    private void WaitForClipEnd()
    {
        var clip = Video.player!;
        // Turns the clip's length in seconds into steps and adds two to spare, so a 2-second clip
        // waits 122. This also works while the time scale is 0, since the clip keeps playing
        // during the freeze.
        _world.Tick((int)MathF.Ceiling(clip.Length * 60f) + 2);
    }

    [Fact]
    public void A_first_match_plays_three_frozen_steps_each_freed_by_a_swipe_and_stores_the_end_once()
    {
        var guidance = Start();
        Assert.Equal([GuidanceUIManager.StartEvent], _events);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Shown("RawImage"));
        Assert.Equal(LoopClip.ClipName, Video.player!.Name);
        // The hint is stored with colour tags, so they are removed before comparing it with the
        // visible text.
        Assert.Equal(guidance.Hint[0].Replace("<color=yellow>", "", StringComparison.Ordinal).Replace("</color>", "", StringComparison.Ordinal), RichText.Strip(guidance.HintText!.Text));
        // The tagged words must really be drawn in yellow: high red and green, low blue.
        Assert.Contains(RichText.Parse(guidance.HintText.Text), static run => run.Color is { } c && c.R > 0.9f && c.G > 0.8f && c.B < 0.4f);

        // before the clip has played once, swipes are not looked for
        Swipe(200f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Shown("szzd"));

        WaitForClipEnd();
        Assert.True(Shown("szzd"));
        // A 60-pixel drag is too short to count, while the 150-pixel one below is accepted. The
        // hint index does not move at the swipe but when the next step appears.
        Swipe(60f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, guidance.HintIndex);

        Swipe(150f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Shown("RawImage"));
        // 302 steps, just over five seconds of running game time, after which the second step
        // freezes the game again.
        _world.Tick(5 * 60 + 2);
        Assert.Equal(1, guidance.HintIndex);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains(PlayVideoOnUGUI.PlayAiEvent, _events);
        Assert.Equal(HitClip.ClipName, Video.player!.Name);
        Assert.True(Shown("RawImage"));
        Assert.False(Shown("szzd"));

        WaitForClipEnd();
        Swipe(150f);
        Assert.Equal(1f, Time.TimeScale);
        _world.Tick(5 * 60 + 2);
        Assert.Equal(2, guidance.HintIndex);
        Assert.Equal(0f, Time.TimeScale);
        // Showing the last step stores nothing yet, so a player who leaves here would get the
        // tutorial again.
        Assert.Equal(0, PreferenceStore.Shared.GetInt(PreferenceKeys.GuidanceUI));
        Assert.False(RVPanel.GuidanceComplete);

        // Unlike the first two steps, this one takes a swipe at once, with no wait for a clip to
        // end.
        Swipe(150f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Shown("szzd"));
        // The end comes about three seconds after the last swipe, and that is when the preference
        // is written.
        _world.Tick(3 * 60 + 2);
        Assert.True(guidance.Finished);
        Assert.False(Shown("Image"));
        Assert.Equal(1, PreferenceStore.Shared.GetInt(PreferenceKeys.GuidanceUI));
        Assert.True(RVPanel.GuidanceComplete);

        // no step is left to swipe through
        Swipe(150f);
        _world.Tick(400);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Once_stored_the_tutorial_shows_nothing_freezes_nothing_and_still_starts_the_bots()
    {
        // Must be stored before Start, which builds the guidance and runs its first step.
        PreferenceStore.Shared.SetInt(PreferenceKeys.GuidanceUI, 1);
        var guidance = Start();
        _world.Tick(300);

        // The start event is still sent exactly once, since it does not depend on the tutorial
        // being shown.
        Assert.Equal([GuidanceUIManager.StartEvent], _events);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(guidance.IsPos);
        Assert.False(Shown("Image"));
        Assert.False(Shown("RawImage"));
        Assert.False(Shown("szzd"));
    }

    [Fact]
    public void The_revive_offer_waits_on_the_guidance_only_in_a_match_that_has_it()
    {
        // The preference is unset here, yet the guidance counts as complete because this world has
        // none. Building one turns the answer to false.
        Assert.True(RVPanel.GuidanceComplete);
        Start();
        Assert.False(RVPanel.GuidanceComplete);
    }

    [Fact]
    public void A_clip_loops_and_tells_each_end_to_the_guidance()
    {
        var guidance = Start();
        WaitForClipEnd();
        WaitForClipEnd();
        Assert.Equal(2, Video.Completed);
        Assert.True(guidance.PlayVideo);
        // The clip's scene object carries the clip's name with slashes turned into underscores.
        Assert.True(Shown(LoopClip.ClipName.Replace('/', '_')));
        Assert.False(Shown(HitClip.ClipName.Replace('/', '_')));
    }
}
