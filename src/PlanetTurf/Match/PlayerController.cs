using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;

namespace PlanetTurf.Match;

/// <summary>The human player's steering: joystick while held, keys turn the heading, one step per frame.</summary>
public sealed class PlayerController : Component
{
    private Character? _owner;
    private BotController? _autopilot;

    protected override void Awake() => _owner = SceneObject.GetComponent<Character>();

    protected override void Update()
    {
        if (_owner is null || _owner.Dead)
        {
            return;
        }

        if ((_autopilot ??= SceneObject.GetComponent<BotController>()) is { autopilot: true })
        {
            // the autopilot steers and steps itself
            return;
        }

        var movement = _owner.MoveComp;
        System.Numerics.Vector2? wanted = null;
        if (InputManager.Instance is { } input)
        {
            if (input.joystick.Held)
            {
                wanted = GetDirection();
            }

            if (input.KeyTurn != 0)
            {
                wanted = InputManager.TurnByKeys(wanted ?? movement.direction, input.KeyTurn, Time.DeltaTime);
            }
        }

        // a recorded match steers from its record; a live one is recorded as it is steered
        if (Replays.MatchReplay.Current is { } replay)
        {
            wanted = replay.Steer(movement, wanted);
        }

        if (wanted is { } direction)
        {
            movement.SetDirection(direction);
        }

        movement.Move(true);
    }

    public System.Numerics.Vector2 GetDirection() => InputManager.Instance?.joystick.Direction ?? System.Numerics.Vector2.Zero;
}
