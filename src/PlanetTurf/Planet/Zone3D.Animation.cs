/*
 * Runs the appearance, replacement and teardown of one territory mesh. Animation raises the slab
 * through the _lerp value of its two materials while oldZone sinks, then destroys oldZone and
 * calls the caller back. DestroyZoneImmediate, Kill and the owner's callbacks lead to the
 * destruction of the scene object, and OnDestroy then stops the tweens, gives meshes and materials
 * back to the pool and leaves the owner's events.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;

namespace PlanetTurf.Planet;

public sealed partial class Zone3D
{
    /// <summary>The appear animation: the slab rises; the replaced zone fades and goes at the end.</summary>
    public void Animation(float time, Action? EndAnimationAction)
    {
        if (time <= 0f)
        {
            SetLerp(1f, 1f);
            // Put off to the delayed call, so the replaced zone stays until then although the new
            // one already has its full height.
            Action finish = () =>
            {
                DestroyOld();
                EndAnimationAction?.Invoke();
            };
            // a negative time waits one frame, zero runs at the next tween update
            animationTween = Tween.DelayedCall(time < 0f ? World.Clock.FixedStep : 0f, finish).SetLink(SceneObject);
            return;
        }

        oldZone?.DestroyZoneAnimation();
        animationTween = Tween.Value(0f, 1f, time, v =>
            {
                if (body_renderer)
                {
                    // The walls start at 0.2 and stay ahead of the top until both reach 1: at v =
                    // 0.5 the top is at 0.5 and the walls are at 0.6.
                    SetLerp(v, (v * 0.8f) + 0.2f);
                }
            })
            .SetEase(Ease.OutQuint)
            .SetLink(SceneObject)
            .OnComplete(() =>
            {
                if (body_renderer)
                {
                    SetLerp(1f, 1f);
                }

                DestroyOld();
                EndAnimationAction?.Invoke();
            });
    }

    public void StartZoneAnimation(float time, Action? EndAnimationAction) => Animation(time, EndAnimationAction);

    /// <summary>A replaced zone's walls sink a little while the new zone rises over them.</summary>
    public void DestroyZoneAnimation()
    {
        if (_wallMaterial is not null)
        {
            // Above the 2000 that Generate gives to new walls.
            _wallMaterial.RenderQueue = 2451;
        }

        if (meshCollider)
        {
            // The replaced walls stay visible while they sink but must no longer collide.
            meshCollider!.Enabled = false;
        }

        // A rise still in progress is finished first, otherwise two tweens would write _lerp on
        // the same walls.
        animationTween?.Complete();
        destroyTween = Tween.Value(1f, 0.9f, Constants.ZoneAnimationTime, v => _wallMaterial?.SetFloat("_lerp", v))
            .SetEase(Ease.InQuad)
            .SetLink(SceneObject);
    }

    public void DestroyZoneImmediate()
    {
        // Several paths may ask for the same removal, so a zone already destroyed is passed over.
        if (this)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public void Kill()
    {
        if (meshCollider)
        {
            meshCollider!.Enabled = false;
        }

        DestroyZoneImmediate();
    }

    public void OnDestroyCallback()
    {
        // A human player's meshes survive this event, whereas OnCheckExistCallback removes a mesh
        // whoever owns it.
        if (_owner is not null && !_owner.IA)
        {
            return;
        }

        DestroyZoneImmediate();
    }

    public void OnCheckExistCallback() => DestroyZoneImmediate();

    /// <summary>The current rise of the top and the walls (0..1), for tests and tools.</summary>
    public (float Top, float Walls) Lerp => (_topMaterial?.GetFloat("_lerp") ?? 0f, _wallMaterial?.GetFloat("_lerp") ?? 0f);

    private void SetLerp(float top, float walls)
    {
        _topMaterial?.SetFloat("_lerp", top);
        _wallMaterial?.SetFloat("_lerp", walls);
    }

    private void DestroyOld()
    {
        if (oldZone)
        {
            // The old zone's OnDestroy calls DestroyOld in turn, so a chain of replaced zones goes
            // together.
            SceneObject.Destroy(oldZone!.SceneObject);
        }

        oldZone = null;
    }

    protected override void OnDestroy()
    {
        // a triangulation still running is left to finish: its callback keeps the caller's count right
        animationTween?.Kill();
        destroyTween?.Kill();
        if (side_object)
        {
            SceneObject.Destroy(side_object);
        }

        vertices.Clear();
        normals.Clear();
        triangles.Clear();
        colors.Clear();
        DestroyOld();
        var pool = CustomPool.Instance;
        if (pool)
        {
            pool!.ReleaseMesh(body_msh);
            pool.ReleaseMesh(side_msh);
            pool.ReleaseMaterial(_topMaterial);
            pool.ReleaseMaterial(_wallMaterial);
            pool.ReleaseMaterial(_minimapMaterial);
        }

        body_msh = null;
        side_msh = null;
        if (_owner is not null)
        {
            // Undoes the subscriptions made in Generate, so the owner does not keep calling a
            // destroyed mesh.
            _owner.OnDestroyCallback -= OnDestroyCallback;
            _owner.OnCheckExistCallback -= OnCheckExistCallback;
        }
    }
}
