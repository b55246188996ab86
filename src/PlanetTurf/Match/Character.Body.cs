/*
 * Builds a character's visible body from its colour item's model, or from a fallback in the item's
 * main colour, and fits the name and label to it. BuildBody places the body, measures its meshes
 * into _playerBounds, positions the name and label from that, then adds a minimap copy. Without a
 * player container it does nothing, minimap included.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

public sealed partial class Character
{
    /// <summary>The human player's body beside the bots' (1).</summary>
    public const float HumanBodyScale = 1.5f;

    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>The skin's body under the player container (layer "Zone3D") and a copy for the minimap.</summary>
    private void BuildBody()
    {
        var container = references.playerContainer;
        if (container is null)
        {
            return;
        }

        var model = ColorItem?.CharacterModel ?? MatchContent.FallbackBody(ColorItem?.MainColor ?? Color.White);
        var body = model.Instantiate(container);
        Place(body.Transform);
        // Must follow Place, which resets the scale to one, and precede the measuring, which reads
        // the scale.
        if (!IA)
        {
            // the player finds its own character at a glance among the bots
            body.Transform.LocalScale = new Vector3(HumanBodyScale);
        }

        SetLayerRecursively(body.Transform, Layers.NameToLayer(MatchLayers.Zone3D));
        _renderers.Clear();
        body.GetComponentsInChildren(_renderers, true);
        _playerBounds = default;
        // The first mesh replaces the empty box instead of joining it: a mesh from 2 to 4 would
        // otherwise measure 4 high, not 2.
        var first = true;
        foreach (var renderer in _renderers)
        {
            if (renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var b = mesh.Bounds;
            var scale = renderer.Transform.LossyScale;
            // Scale alone is applied: a mesh 2 high at 1.5 counts as 3, putting the name at 4.
            var local = new Bounds(b.Min * scale, b.Max * scale);
            _playerBounds = first ? local : new Bounds(Vector3.Min(_playerBounds.Min, local.Min), Vector3.Max(_playerBounds.Max, local.Max));
            first = false;
        }

        if (references.nameContainer is { } name)
        {
            name.LocalPosition = Vector3.UnitY * (_playerBounds.Size.Y + 1f);
        }

        if (references.label is { } label)
        {
            label.BodyRadius = MathF.Max(_playerBounds.Size.X, _playerBounds.Size.Z) * 0.5f;
        }

        if (references.minimapContainer is { } minimap)
        {
            // Made after the measuring and left at scale one, even for the human player.
            var copy = model.Instantiate(minimap);
            Place(copy.Transform);
            SetLayerRecursively(copy.Transform, Layers.NameToLayer(MatchLayers.Minimap));
        }
    }

    private static void Place(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
    }
}
