/*
 * Renders the shadow casters' depth from the light into a square map and hands that map to the
 * shaders that shade the main view. DrawShadowMap runs once a frame, before the cameras are drawn,
 * and leaves the light's combined matrix in a field; BindShadows passes that matrix and the map on
 * for each mesh drawn while shadows apply to the camera. The target is made on first use, reused
 * by later frames and freed by ReleaseShadowMap while the window is still open.
 */
using System.Numerics;
using PlanetTurf.Platform.Rendering;
using Raylib_cs;
using GameCamera = PlanetTurf.Platform.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

public sealed partial class RaylibBackend
{
    private const int ShadowMapSize = 1024;
    private const int ShadowSlot = 10;

    private RenderTexture2D _shadowMap;
    /// <summary>
    /// Remembers a refusal, so the driver is asked once and the warning is logged once, not every
    /// frame.
    /// </summary>
    private bool _shadowMapFailed;
    private bool _shadowsDrawn;
    private bool _shadowsThisCamera;
    private Matrix4x4 _lightViewProjection;

    /// <summary>
    /// The casters' depth seen from the light, over the part of the world in front of the main camera;
    /// false (no shadows this frame) without a main camera or where the driver refuses the target.
    /// </summary>
    private bool DrawShadowMap(RenderSettings settings)
    {
        // The list is sorted by Depth, so this finds the lowest-depth camera among those that draw
        // to the screen.
        GameCamera? main = null;
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is null)
            {
                main = cam;
                break;
            }
        }

        if (main is null || !EnsureShadowMap())
        {
            return false;
        }

        var t = main.Transform;
        // The map is centred half the shadow distance ahead of the camera. With a distance of 40
        // the focus lies 20 units ahead, the light camera stands 80 units back from it, sees 48
        // units across and clips at 160.
        var half = settings.ShadowDistance * 0.5f;
        var focus = Convert.ToGl(t.Position + (t.Forward * half));
        var light = Vector3.Normalize(Convert.ToGl(settings.LightDirection));
        // A light shining almost straight down is nearly parallel to Y, which would leave the view
        // without a usable up direction, so Z takes over.
        var up = MathF.Abs(light.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCamera = new Camera3D
        {
            Position = focus - (light * settings.ShadowDistance * 2f),
            Target = focus,
            Up = up,
            FovY = settings.ShadowDistance * 1.2f,
            Projection = CameraProjection.Orthographic,
        };

        var depth = _shaders.Get("shadowdepth");
        RL.BeginTextureMode(_shadowMap);
        RL.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.1, settings.ShadowDistance * 4f);
        RL.BeginMode3D(lightCamera);
        // Both matrices must be read before EndMode3D, which puts the earlier ones back.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        _rlMaterial.Shader = depth;
        foreach (var r in _renderers)
        {
            if (!r.CastShadows || (main.CullingMask & (1 << r.SceneObject.Layer)) == 0 || r.Material is { Transparent: true })
            {
                continue;
            }

            var material = r.Material;
            SetFloat(depth, "_lerp", material?.GetFloat("_lerp", 1f) ?? 1f);
            SetFloat(depth, "_hight", material?.GetFloat("_hight", 0f) ?? 0f);
            SetFloat(depth, "_startHight", material?.GetFloat("_startHight", 0f) ?? 0f);
            var model = Convert.ToGl(r.Transform.LocalToWorldMatrix);
            DrawParts(r.Mesh!, model);
        }

        RL.EndMode3D();
        RL.EndTextureMode();
        _lightViewProjection = Raymath.MatrixMultiply(view, projection);
        return true;
    }

    /// <summary>Hands the light's depth map to a shader that reads it; others ignore the values.</summary>
    private void BindShadows(Shader shader)
    {
        if (!_shadowsThisCamera)
        {
            return;
        }

        var loc = _shaders.Location(shader, "shadowMap");
        if (loc < 0)
        {
            return;
        }

        RL.SetShaderValueMatrix(shader, _shaders.Location(shader, "lightVP"), _lightViewProjection);
        SetFloat(shader, "shadowTexel", 1f / ShadowMapSize);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowMap.Depth.Id);
        RL.SetShaderValue(shader, loc, ShadowSlot, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);
    }

    private bool EnsureShadowMap()
    {
        if (_shadowMap.Id != 0)
        {
            return true;
        }

        if (_shadowMapFailed)
        {
            return false;
        }

        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // The colour texture gets a size but no image, because raylib takes the viewport and
        // aspect ratio of a render target from Texture.
        target.Texture.Width = ShadowMapSize;
        target.Texture.Height = ShadowMapSize;
        if (target.Id != 0)
        {
            Rlgl.EnableFramebuffer(target.Id);
            target.Depth.Id = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
            target.Depth.Width = ShadowMapSize;
            target.Depth.Height = ShadowMapSize;
            target.Depth.Format = (PixelFormat)19;
            target.Depth.Mipmaps = 1;
            Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            var complete = Rlgl.FramebufferComplete(target.Id);
            Rlgl.DisableFramebuffer();
            if (complete)
            {
                _shadowMap = target;
                return true;
            }

            Rlgl.UnloadFramebuffer(target.Id);
        }

        _shadowMapFailed = true;
        Logging.Log.Warning("Shadow map refused by the driver: drawing without shadows");
        return false;
    }

    private void ReleaseShadowMap()
    {
        if (_shadowMap.Id != 0)
        {
            Rlgl.UnloadTexture(_shadowMap.Depth.Id);
            Rlgl.UnloadFramebuffer(_shadowMap.Id);
            // Clearing the handle makes a second release do nothing.
            _shadowMap = default;
        }
    }
}
