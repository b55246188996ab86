/*
 * Drives the match's cameras from the followed transform and the _following flag. Init takes the
 * human player from SpawnManager and the size from MatchPlanet, so both must be in place before it
 * runs; it then snaps the main camera. From there LateUpdate eases that camera towards GetPosition
 * and GetRotation, whose distance OnScoreChange refreshes. Once following stops, LateUpdate turns
 * the end camera's pivot instead. OnGameOver decides how that change happens: at once, or after a
 * tween that swings the main camera aside.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.Tweens;

namespace PlanetTurf.Match;

/// <summary>
/// The cameras of a match: the main camera above the human player, pulling back as its coverage
/// grows; the minimap camera on the player's side of the planet; the end camera circling the planet.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed class CameraManager : Component
{
    public References references = new();
    public Transform? mainCharacter;
    public Bounds planetBounds;
    public float maxBounds = 50f;
    public float minimapRatio = 1f;
    public float lerpFollowCamera = 1f;

    private float _cameraDistance;
    private Camera? _mainCamera;
    /// <summary>
    /// Follow and StopFollow set this together with mainCharacter; while it is false, LateUpdate
    /// leaves the main camera alone and turns the end pivot.
    /// </summary>
    private bool _following;

    public static CameraManager? Instance => World.CurrentOrNull?.Local<CameraManager>();

    public float CameraDistance => _cameraDistance;

    public bool Following => _following;

    public Camera? MainCamera => _mainCamera;

    private static Constants Constants => GameManager.Constants;

    protected override void Awake()
    {
        World.SetLocal(this);
        _mainCamera = references.t_camera?.SceneObject.GetComponent<Camera>();
        references.t_minimapCamera?.SceneObject.SetActive(true);
        references.gameOverCamera?.SceneObject.SetActive(false);
        if (MatchPlanet.Instance is { HasBody: true } planet)
        {
            minimapRatio = planet.Body.minimapRatio;
        }
    }

    protected override void OnDestroy()
    {
        // The slot is emptied only if it still holds this object, so a manager registered later is
        // not removed by the end of an earlier one.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<CameraManager>(null);
        }
    }

    public void Init()
    {
        var human = SpawnManager.Instance?.MainPlayer;
        mainCharacter = human?.Transform;
        _following = mainCharacter is not null;
        // The score is a fraction and the curve is read in percent: 0.25 is looked up at 25, and
        // no player counts as 0.
        _cameraDistance = Constants.Camera_CurveDistance.Evaluate((human?.Score ?? 0f) * 100f);
        if (MatchPlanet.Instance is { HasBody: true } planet)
        {
            // The floor keeps the division below from running to infinity when the planet's ratio
            // is zero.
            minimapRatio = MathF.Max(1e-3f, planet.Body.minimapRatio);
            planetBounds = planet.Bounds;
            var e = planetBounds.Extents;
            // Largest half-size of the planet over the ratio: extents 40, 50, 45 with ratio 0.5
            // give 100. Without a planet body the field keeps its earlier value.
            maxBounds = MathF.Max(e.X, MathF.Max(e.Y, e.Z)) / minimapRatio;
        }

        // LateUpdate only closes part of the gap each frame, so without this snap the match would
        // open with the camera gliding in from its scene position.
        if (references.t_camera is { } cam && mainCharacter is not null)
        {
            cam.Position = GetPosition();
            cam.Rotation = GetRotation();
        }
    }

    public Vector3 GetPosition()
    {
        var t = mainCharacter;
        if (t is null)
        {
            return references.t_camera?.Position ?? Vector3.Zero;
        }

        // Width over height: a 1080 by 2400 screen gives 0.45 and takes the tall offset, 1080 by
        // 1920 gives 0.56 and does not.
        var tall = _mainCamera is not null && AspectRatio < 0.5f;
        var o = tall ? Constants.CameraPositionOffsetIPhoneX : Constants.CameraPositionOffest;
        var d = _cameraDistance;
        // The offset is in the player's own axes and scales with the distance, so the framing
        // holds as the camera pulls back. With d = 10 and o.Z = -0.3 the camera stands 10 up and 3
        // behind.
        return t.Position + (t.Up * d) + (t.Forward * (o.Z * d)) + (t.Right * (o.X * d));
    }

    public Quaternion GetRotation()
    {
        var t = mainCharacter;
        if (t is null)
        {
            return references.t_camera?.Rotation ?? Quaternion.Identity;
        }

        // The quarter turn is applied in the player's frame, then the extra tilt, which grows with
        // the distance: 0.5 degrees per unit at distance 10 is 5 degrees.
        return t.Rotation * MathUtil.Euler(90f, 0f, 0f) * MathUtil.Euler(Constants.CameraRotationOffest * _cameraDistance);
    }

    public void OnScoreChange()
    {
        var human = SpawnManager.Instance?.MainPlayer;
        // Only the target distance changes here; LateUpdate eases the camera to it, so a capture
        // causes no jump.
        _cameraDistance = Constants.Camera_CurveDistance.Evaluate((human?.Score ?? 0f) * 100f);
    }

    protected override void LateUpdate()
    {
        // The reference can outlast its scene object, so a null test alone is not enough. Stopping
        // here lets the end branch below run in this same frame.
        if (_following && (mainCharacter is null || !mainCharacter.SceneObject))
        {
            // the human player's object is gone: circle the planet
            StopFollow();
        }

        var dt = Time.DeltaTime;
        if (_following && mainCharacter is not null && references.t_camera is { } cam)
        {
            // Share of the remaining gap to close this frame, before smoothing: a move speed of 5
            // at 0.02 s gives 0.1, and a smoothing of 2 makes that 0.2.
            var speed = Constants.MoveSpeed * lerpFollowCamera * dt;
            cam.Rotation = MathUtil.Slerp(cam.Rotation, GetRotation(), speed * Constants.CameraSmoothRotation);
            cam.Position = MathUtil.Lerp(cam.Position, GetPosition(), speed * Constants.CameraSmoothPosition);
            KeepLightOnView(cam);
            if (World.TryGetService<RenderSettings>(out var view))
            {
                // shadows reach a little past the player
                view.ShadowDistance = Vector3.Distance(cam.Position, mainCharacter.Position) + 20f;
            }

            if (references.t_minimapCamera is { } minimap)
            {
                var centre = MatchPlanet.Instance?.Centre ?? Vector3.Zero;
                var away = MathUtil.NormalizeSafe(mainCharacter.Position - centre);
                minimap.Position = away * maxBounds * Constants.CameraMiniMapDistance;
                // The player's forward is the up direction of the map, so the map turns with the
                // heading.
                minimap.LookAt(centre, mainCharacter.Forward);
            }

            return;
        }

        // The flag is tested again because a follow without a main camera also falls through to
        // here, and must not turn the pivot.
        if (!_following && references.gameOverCameraContainer is { } pivot)
        {
            pivot.LocalRotation = pivot.LocalRotation * MathUtil.Euler(0f, Constants.GameOverPlanetRotationSpeed * dt, 0f);
            if (references.gameOverCamera is { } end)
            {
                // Out along local Z and turned half round, the camera looks back at its parent's
                // origin while the pivot carries it.
                end.LocalPosition = Vector3.UnitZ * (maxBounds * Constants.GameOverCameraDistance);
                end.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
            }
        }
    }

    /// <summary>The sun travels with the view, so the side of the planet the player looks at is always lit.</summary>
    private void KeepLightOnView(Transform cam)
    {
        if (World.TryGetService<RenderSettings>(out var settings))
        {
            // The sum has length 1.15, so the light runs about 30 degrees off the view axis.
            settings.LightDirection = MathUtil.NormalizeSafe(cam.Forward + (cam.Right * 0.35f) - (cam.Up * 0.45f));
        }
    }

    /// <summary>Follows <paramref name="target"/> (any player, when watching a replay); none leaves the camera to its owner.</summary>
    public void Follow(Transform? target)
    {
        // The distance is not refreshed for the new target: it stays the one taken from the main
        // player's score.
        mainCharacter = target;
        _following = target is not null;
    }

    public void StopFollow()
    {
        _following = false;
        mainCharacter = null;
    }

    /// <summary>The end of the match: the circling view, after a swing to the side for a full capture.</summary>
    public void OnGameOver(float score, float delay)
    {
        references.t_minimapCamera?.SceneObject.SetActive(false);
        // A score of 1 is a full capture; anything below, such as 0.8, goes to the circling view
        // at once.
        if (score < 1f)
        {
            references.gameOverCamera?.SceneObject.SetActive(true);
            StopFollow();
            SwitchToEndCamera();
            Hud.UIManager.Instance?.ShowGameOverPanel(delay);
            return;
        }

        // a full capture keeps the main camera for its swing to the side: the end camera stays off,
        // or both would draw the whole scene every frame
        if (references.t_camera is not { } cam)
        {
            references.gameOverCamera?.SceneObject.SetActive(true);
            SwitchToEndCamera();
            Hud.UIManager.Instance?.ShowGameOverPanel(delay);
            return;
        }

        // Filled in when the tween starts, not here: the camera goes on following during the
        // half-second delay, and values read now would make it jump back.
        var startPosition = Vector3.Zero;
        var startRotation = Quaternion.Identity;
        var endPosition = Vector3.Zero;
        var endRotation = Quaternion.Identity;
        var tween = Tween.Value(0f, 1f, 2f, v =>
        {
            cam.Position = Vector3.Lerp(startPosition, endPosition, v);
            cam.Rotation = MathUtil.Lerp(startRotation, endRotation, v);
        });
        tween.SetEase(Ease.InOutQuad).SetDelay(0.5f);
        tween.OnStart(() =>
        {
            // The side must be read before StopFollow clears mainCharacter, or the swing would go
            // to positive X every time.
            var s = (mainCharacter?.Position.X ?? 0f) < 0f ? -1f : 1f;
            StopFollow();
            startPosition = cam.Position;
            startRotation = cam.Rotation;
            endPosition = Vector3.UnitX * (s * maxBounds * Constants.GameOverMainCameraDistance);
            // Faces the planet from either side: s = 1 gives 270 degrees, looking along negative X
            // from positive X; s = -1 gives 90, the reverse.
            endRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((s * 90f) + 180f) * (MathF.PI / 180f));
        });
        tween.OnComplete(() => Hud.UIManager.Instance?.ShowGameOverPanel(delay));
        tween.SetLink(SceneObject);
    }

    private void SwitchToEndCamera()
    {
        // The main camera is switched off only once an end camera is found, so a scene without one
        // keeps its picture.
        if (references.gameOverCamera?.SceneObject.GetComponent<Camera>() is { } end && _mainCamera is not null)
        {
            end.Depth = _mainCamera.Depth + 1f;
            _mainCamera.Enabled = false;
        }
    }

    private float AspectRatio
    {
        get
        {
            var screen = World.Input.ScreenSize;
            // A screen height of zero is treated as 1, which avoids a division by zero.
            return screen.X / MathF.Max(1f, screen.Y);
        }
    }

    /// <summary>The camera frames of a match scene.</summary>
    public sealed class References
    {
        public Transform? t_camera;
        public Transform? t_minimapCamera;
        public Transform? gameOverCameraContainer;
        public Transform? gameOverCamera;
    }
}
