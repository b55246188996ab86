/*
 * Counts collected bonuses toward a fever, a timed spell of higher speed with a burning trail. The
 * third bonus calls StartFever, which sets the speed factor that CharacterMovements.SetPosition
 * multiplies into each step and schedules a routine that ends in EndFever. StartDrawing reads the
 * same fever flag to light a ribbon laid while it lasts.
 */
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

public sealed partial class Character
{
    public const float FeverSpeedBonus = 1.75f;
    public const float FeverDuration = 3f;

    private Routine? _feverEnd;

    private Color GaugeColor => ColorItem?.UIColor ?? Color.White;

    /// <summary>A bonus toward the next fever; the third starts one.</summary>
    public void CollectFeverBonus()
    {
        if (IA || _fever || !MatchSwitches.FeverMode)
        {
            return;
        }

        _feverBonusCounter++;
        var gauge = references.FeverGauge;
        Hud.UIManager.Instance?.ShowFeverCounter(_feverBonusCounter);
        // The count goes 1, 2, 3; at 3 it returns to 0, so the gauge code below takes its hiding
        // branch.
        if (_feverBonusCounter > 2)
        {
            Hud.UIManager.Instance?.HideFeverCounter();
            StartFever(FeverDuration);
            _feverBonusCounter = 0;
        }

        if (gauge is not null)
        {
            if (_feverBonusCounter > 0)
            {
                gauge.ShowCounter(_feverBonusCounter, GaugeColor, MatchSwitches.FEVERMODETYPE == FeverModeType.Collect);
            }
            else
            {
                gauge.ShowCounter(0, GaugeColor, MatchSwitches.FEVERMODETYPE == FeverModeType.Collect);
                gauge.HideCounter();
            }
        }
    }

    public void StartFever(float duration)
    {
        _fever = true;
        _speedBonus = FeverSpeedBonus;
        references.FeverFX?.SetActive(true);
        // A restart replaces the pending end: begun at 0 s and again at 2 s, a 3 s fever ends at 5
        // s, not 3 s.
        if (_feverEnd is not null)
        {
            StopRoutine(_feverEnd);
        }

        _feverEnd = StartRoutine(EndFeverAfter(duration));
        trail3D?.IgniteFire();
        references.FeverGauge?.StartTimer(duration, GaugeColor);
    }

    public void EndFever()
    {
        _speedBonus = 1f;
        _fever = false;
        references.FeverFX?.SetActive(false);
        trail3D?.ExtinguishFire();
        references.FeverGauge?.StopTimer();
    }

    private System.Collections.IEnumerator EndFeverAfter(float duration)
    {
        yield return new WaitForSeconds(duration);
        // Forgotten before ending, so the next StartFever doesn't stop a finished routine.
        _feverEnd = null;
        EndFever();
    }
}
