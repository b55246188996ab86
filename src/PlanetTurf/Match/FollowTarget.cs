/*
 * Moves its object to the target's position plus an offset on each Update, in one of three
 * exclusive ways: a timed transition while lerpTime is above -1, a capped step while moveSpeed is
 * above -1, or a direct jump. Axis locks and the X range then correct the result before it is
 * written and the callback is invoked. SetTarget starts a transition only while lerping is set.
 * Rotation is followed only in the direct-jump case.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;

namespace PlanetTurf.Match;

/// <summary>
/// Follows a target with an offset: a timed transition when the target changes, a capped speed, or at
/// once; optionally its rotation too (smoothed by a short tween on big changes), with axis locks and a range.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed class FollowTarget : Component
{
    public References references = new();
    public float lerpSpeed = 1f;
    /// <summary>
    /// Progress of the transition, from 0 to 1; -1 means that none is running.
    /// </summary>
    public float lerpTime = -1f;
    public float moveSpeed = -1f;
    public bool lockX;
    public bool lockY;
    public bool useRangeX;
    public Vector2 rangeX;
    public bool lerping;
    public bool followRotation;
    public bool smoothRotation;
    public float minSmoothAngle = 10f;
    public Action? CameraMovedCallback;

    private Quaternion _lastRotation = Quaternion.Identity;
    private Vector3 _lerpFrom;

    /// <summary>A new target; while <see cref="lerping"/> the move to it is a fresh transition.</summary>
    public void SetTarget(Transform? target)
    {
        references.target = target;
        if (lerping)
        {
            lerpTime = 0f;
            // The start stays fixed while the goal is read anew on each update, so a moving target
            // is still met at progress 1.
            _lerpFrom = Transform.Position;
        }
    }

    protected override void Update()
    {
        if (references.target is not { } target)
        {
            return;
        }

        var goal = target.Position + references.offset;
        var previous = Transform.Position;
        Vector3 next;
        if (lerpTime > -1f)
        {
            lerpTime += lerpSpeed * World.Clock.FixedStep;
            next = Vector3.Lerp(_lerpFrom, goal, MathUtil.Clamp01(lerpTime));
            if (lerpTime > 1f)
            {
                lerpTime = -1f;
            }
        }
        else if (moveSpeed > -1f)
        {
            var step = moveSpeed * World.Clock.FixedStep;
            var delta = goal - previous;
            // The length test lands exactly on the goal instead of overshooting, and keeps a zero
            // delta away from Normalize, which would give NaN.
            next = delta.Length() <= step ? goal : previous + (Vector3.Normalize(delta) * step);
        }
        else
        {
            next = goal;
            if (followRotation)
            {
                FollowRotation(target);
            }
        }

        if (lockX)
        {
            next.X = previous.X;
        }

        if (lockY)
        {
            next.Y = previous.Y;
        }

        if (useRangeX)
        {
            // Runs after the lock, so a locked X outside the range is still pulled in. Math.Clamp
            // throws if rangeX.X is greater than rangeX.Y.
            next.X = Math.Clamp(next.X, rangeX.X, rangeX.Y);
        }

        Transform.Position = next;
        CameraMovedCallback?.Invoke();
    }

    private void FollowRotation(Transform target)
    {
        var euler = target.EulerAngles + references.offsetRotation;
        if (!smoothRotation)
        {
            Transform.Rotation = MathUtil.Euler(euler);
            return;
        }

        var wanted = MathUtil.Euler(euler);
        // Angle in degrees between two rotations: a dot of 0.5 gives 2 * 60 = 120. Abs is needed
        // because q and -q are the same rotation, and the clamp keeps rounding errors out of Acos.
        var turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(_lastRotation, wanted)), 0f, 1f)) * (180f / MathF.PI);
        if (turn > minSmoothAngle)
        {
            // Holds the last rotation a tween was started for, not the current one, so small turns
            // add up until they pass minSmoothAngle.
            _lastRotation = wanted;
            Transform.DORotateQuaternion(wanted, 0.5f);
        }
    }

    /// <summary>What to follow, and how far from it.</summary>
    public sealed class References
    {
        public Transform? target;
        public Vector3 offset;
        public Vector3 offsetRotation;
    }
}
