using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

public sealed partial class Character
{
    public const float FeverSpeedBonus = 1.75f;
    public const float FeverDuration = 3f;

    private Routine? _feverEnd;

    /// <summary>A bonus toward the next fever; the third starts one.</summary>
    public void CollectFeverBonus()
    {
        if (IA || _fever || !MatchSwitches.FeverMode)
        {
            return;
        }

        _feverBonusCounter++;
        if (_feverBonusCounter > 2)
        {
            StartFever(FeverDuration);
            _feverBonusCounter = 0;
        }
    }

    public void StartFever(float duration)
    {
        _fever = true;
        _speedBonus = FeverSpeedBonus;
        references.FeverFX?.SetActive(true);
        if (_feverEnd is not null)
        {
            StopRoutine(_feverEnd);
        }

        _feverEnd = StartRoutine(EndFeverAfter(duration));
        trail3D?.IgniteFire();
    }

    public void EndFever()
    {
        _speedBonus = 1f;
        _fever = false;
        references.FeverFX?.SetActive(false);
        trail3D?.ExtinguishFire();
    }

    private System.Collections.IEnumerator EndFeverAfter(float duration)
    {
        yield return new WaitForSeconds(duration);
        _feverEnd = null;
        EndFever();
    }
}
