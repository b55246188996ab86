using System.Numerics;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Match;

/// <summary>
/// The tuning record: speeds, distances, curves, prices and switches read across the game. A fresh record
/// holds the defaults; <see cref="CreateShipped"/> gives the values the game ships with.
/// </summary>
public sealed class Constants
{
    public float MoveSpeed = 1f;
    public float ZMoveSpeed = 1f;
    public AnimationCurve CameraLerp = new();
    public float TurnSpeed = 1f;
    public float KillAnimationTime = 1f;
    public float PlayerMinimapScale = 0.01f;
    public float BotRespawnDelay = 2f;
    public float HuntDistance = 10f;
    public (int Min, int Max) HuntCheckFrequencyMinMax = (10, 30);
    public AnimationCurve Camera_CurveDistance = new();
    public float CameraSmoothPosition = 0.5f;
    public float CameraSmoothRotation = 0.5f;
    public Vector3 CameraRotationOffest = Vector3.Zero;
    public Vector3 CameraPositionOffest = Vector3.Zero;
    public Vector3 CameraPositionOffsetIPhoneX = new(0f, 0f, -0.3f);
    public float CameraMiniMapDistance = 10f;
    public float GameOverPlanetRotationSpeed = 10f;
    public float GameOverCameraDistance = 100f;
    public float GameOverMainCameraDistance = 50f;
    public float CrownDistance = 2f;
    public float DistancePoint = 0.25f;
    public float TrailDistancePoint = 0.1f;
    public float ZoneDisplacement = 1f;
    public float HomeZoneDisplacement = 3f;
    public float ZoneAnimationTime = 1f;
    public float ZoneShadow = 0.1f;
    public float WinSurface = 50f;
    public float HomeSatelliteSize = 0.3f;
    public bool digParticles;
    public float FX_TextAnimationTime = 1f;
    public int FX_TextAnimationFontSize = 25;
    public float FX_TextAnimationStartY = 100f;
    public float FX_TextAnimationDistanceY = 100f;
    public AnimationCurve PlanetPrice = new();
    public AnimationCurve StarsByPlanet = new();
    public float PercentCounterSpeed = 50f;
    public float StarsCounterSpeed = 50f;
    public float PercentForce = 1f;
    public float KillForce = 5f;
    public bool Debug;
    public bool Generate2DMesh;
    public bool NoUIIngame;
    public bool UnlockAllPlanets;
    public bool UnlockAllSkins;
    public bool Planet100Percent;

    /// <summary>
    /// The shipped tuning, for bodies of 40 to 65 world units radius (planetSize 45..65 on unit meshes)
    /// and cameras with a 60° field of view.
    /// </summary>
    public static Constants CreateShipped() => new()
    {
        // the first row of the spawner's table, so the first planet plays right before any planet wrote its own
        MoveSpeed = 8f,
        ZMoveSpeed = 10f,
        // small bodies bend faster under the character, so it must align faster to stay upright
        CameraLerp = new AnimationCurve(new Keyframe(20f, 14f, 0f, -0.12f), new Keyframe(60f, 9f, -0.09f, -0.05f), new Keyframe(120f, 6f, -0.03f, 0f)),
        // about an eighth of a second to settle on a new heading: responsive without jitter
        TurnSpeed = 8f,
        // a crossed trail burns in about a third of a second: readable, and leaves a moment to react
        KillAnimationTime = 3f,
        // big enough to spot on the minimap at a glance
        PlayerMinimapScale = 0.06f,
        BotRespawnDelay = 5f,
        HuntDistance = 10f,
        HuntCheckFrequencyMinMax = (10, 30),
        // pulls back as the player grows, so its territory stays in view
        Camera_CurveDistance = new AnimationCurve(
            new Keyframe(0f, 26f, 0f, 0.6f),
            new Keyframe(10f, 32f, 0.5f, 0.5f),
            new Keyframe(30f, 42f, 0.45f, 0.45f),
            new Keyframe(60f, 55f, 0.35f, 0.3f),
            new Keyframe(100f, 65f, 0.2f, 0f)),
        CameraSmoothPosition = 0.6f,
        CameraSmoothRotation = 0.5f,
        // a look-down tilt that grows with the distance, and the camera a little behind the player
        // the camera sits a little behind the player and tips its view forward (a negative tilt about x
        // looks ahead of straight down): centred at the start, the player sinks toward the bottom as the
        // view pulls back, so a bigger player sees farther ahead
        CameraRotationOffest = new Vector3(-0.55f, 0f, 0f),
        CameraPositionOffest = new Vector3(0f, 0f, -0.25f),
        // tall screens see more ahead, so the camera sits less far behind
        CameraPositionOffsetIPhoneX = new Vector3(0f, 0f, -0.15f),
        // the whole body fills about a third of the minimap's view
        CameraMiniMapDistance = 4f,
        GameOverPlanetRotationSpeed = 12f,
        // the end views frame the whole body with a margin
        GameOverCameraDistance = 3f,
        GameOverMainCameraDistance = 2.6f,
        CrownDistance = 2.5f,
        // at 10 to 12 units per second about 17 trail points a second: smooth loops, light polygon work
        DistancePoint = 0.6f,
        TrailDistancePoint = 0.3f,
        ZoneDisplacement = 1f,
        HomeZoneDisplacement = 3f,
        // slabs pop up quickly so a capture feels immediate
        ZoneAnimationTime = 0.35f,
        ZoneShadow = 0.25f,
        // bodies have 4 900 to 11 900 units² as played: 90 left unowned is 2 % of the smallest and under 1 % of the largest
        WinSurface = 90f,
        HomeSatelliteSize = 0.3f,
        digParticles = true,
        FX_TextAnimationTime = 0.9f,
        FX_TextAnimationFontSize = 42,
        FX_TextAnimationStartY = 80f,
        FX_TextAnimationDistanceY = 120f,
        // a good match on the cube (30 %, a few kills) earns about 45 stars: two to three matches per planet
        PlanetPrice = new AnimationCurve(new Keyframe(1f, 60f, 0f, 60f), new Keyframe(2f, 120f, 70f, 70f), new Keyframe(3f, 200f, 80f, 0f)),
        // later planets pay more, so the rising prices take about the same number of matches
        StarsByPlanet = new AnimationCurve(new Keyframe(0f, 1f, 0f, 0.3f), new Keyframe(1f, 1.3f, 0.3f, 0.3f), new Keyframe(2f, 1.6f, 0.35f, 0.35f), new Keyframe(3f, 2f, 0.4f, 0f)),
        // the percent counts up in a little over a second, the stars in one second at 60 frames a second
        PercentCounterSpeed = 0.8f,
        StarsCounterSpeed = 60f,
        PercentForce = 1f,
        KillForce = 5f,
    };
}
