/*
 * Slides its first child sideways on a sine wave in unscaled time, so the hand keeps moving while
 * game time is frozen; each enabling restarts it from the centre.
 */
using System.Numerics;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;

namespace PlanetTurf.Guide;

/// <summary>The swipe-hand hint ("szzd"): a hand sliding from side to side in real time.</summary>
public sealed class SwipeHint : Component
{
    public float Width = 150f;
    public float Period = 1.4f;

    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        var phase = (_time % Period) / Period;
        // Width is the full travel: at phase 0.25 the default 150 gives x = 75.
        var x = MathF.Sin(phase * MathF.PI * 2f) * Width * 0.5f;
        if (Transform.Children.Count > 0 && Transform.Children[0].SceneObject.GetComponent<Platform.UI.UiRect>() is { } hand)
        {
            hand.AnchoredPosition = new Vector2(x, 0f);
        }
    }
}
