using System.Numerics;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Match;

/// <summary>The match's steering input: the joystick plus the keys that turn the heading.</summary>
public sealed class InputManager : Component
{
    /// <summary>Degrees per second that the arrow keys (or A and D) turn the heading.</summary>
    public const float KeyTurnSpeed = 160f;

    public readonly Joystick joystick = new();

    private UiEventSystem? _ui;

    public static InputManager? Instance => World.CurrentOrNull?.Local<InputManager>();

    /// <summary>−1 while left (or A) is held, +1 for right (or D), 0 otherwise.</summary>
    public int KeyTurn { get; private set; }

    protected override void Awake() => World.SetLocal(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<InputManager>(null);
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        _ui ??= World.TryGetService<UiEventSystem>(out var ui) ? ui : null;
        joystick.Update(input, _ui is { PointerCapturedByUi: true });
        var left = input.IsDown(Key.Left) || input.IsDown(Key.A);
        var right = input.IsDown(Key.Right) || input.IsDown(Key.D);
        KeyTurn = (right ? 1 : 0) - (left ? 1 : 0);
    }

    /// <summary>The heading <paramref name="current"/> turned by the keys over one step of <paramref name="dt"/> seconds.</summary>
    public static Vector2 TurnByKeys(Vector2 current, int keyTurn, float dt)
    {
        if (keyTurn == 0)
        {
            return current;
        }

        if (current == Vector2.Zero)
        {
            current = new Vector2(0f, 1f);
        }

        // positive angles turn to the right: (0, 1) toward (1, 0)
        var a = keyTurn * KeyTurnSpeed * dt * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(a);
        var turned = new Vector2((current.X * cos) + (current.Y * sin), (current.Y * cos) - (current.X * sin));
        return Vector2.Normalize(turned);
    }
}
