/*
 * Options a tween stores to choose its easing curve and how its loops repeat.
 */
namespace PlanetTurf.Platform.Tweens;

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

public enum LoopType
{
    Restart,
    /// <summary>
    /// Odd loops, counted from 0, run t as 1 - t, so two loops end at t = 0.
    /// </summary>
    Yoyo,
}
