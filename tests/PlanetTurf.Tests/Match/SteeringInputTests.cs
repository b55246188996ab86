/*
 * Checks how presses, drags, the analogue stick and the keys become a steering direction. The
 * joystick tests feed an InputState by hand: set the pointer or stick, call BeginStep, then Update
 * the joystick, in that order for each step. Pressed makes the first such step and DragTo a
 * following one, so one joystick carries its state from press to drag. The key test calls the
 * turning function directly.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Input;

namespace PlanetTurf.Tests.Match;

public sealed class SteeringInputTests
{
    private static (Joystick Stick, InputState Input) Pressed(Vector2 at, bool overUi = false)
    {
        var input = new InputState();
        var stick = new Joystick();
        input.SetPointer(at, true);
        input.BeginStep();
        stick.Update(input, null, () => overUi);
        return (stick, input);
    }

    private static void DragTo(Joystick stick, InputState input, Vector2 at, bool down = true)
    {
        input.SetPointer(at, down);
        input.BeginStep();
        stick.Update(input, null);
    }

    /// <summary>
    /// Screen y grows downwards, so a drag of -200 in y steers to +1. Drags of 200 are limited to
    /// length 1, and -45 gives half deflection. The drag (5, -5), about 7 long, is too short to
    /// steer, yet the joystick still counts as held.
    /// </summary>
    [Theory]
    [InlineData(0f, -200f, 0f, 1f)]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(-45f, 0f, -0.5f, 0f)]
    [InlineData(5f, -5f, 0f, 0f)]
    public void A_drag_reads_from_where_the_press_began(float dx, float dy, float x, float y)
    {
        var start = new Vector2(600f, 400f);
        var (stick, input) = Pressed(start);
        DragTo(stick, input, start + new Vector2(dx, dy));
        Assert.True(stick.Held);
        Assert.Equal(x, stick.Direction.X, 3);
        Assert.Equal(y, stick.Direction.Y, 3);
    }

    /// <summary>
    /// Only the press reports being over the UI; DragTo passes no such check. The joystick must
    /// therefore remember the refusal for the rest of the drag.
    /// </summary>
    [Fact]
    public void A_press_on_a_button_never_steers()
    {
        var (stick, input) = Pressed(new Vector2(600f, 400f), overUi: true);
        DragTo(stick, input, new Vector2(600f, 100f));
        Assert.False(stick.Held);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Letting_go_releases_the_joystick_and_the_stick_takes_over()
    {
        var (stick, input) = Pressed(new Vector2(600f, 400f));
        DragTo(stick, input, new Vector2(600f, 200f), down: false);
        Assert.False(stick.Held);
        // A stick this close to its centre, about 0.14 out, must not count as held.
        input.SetStick(new Vector2(0.1f, 0.1f));
        input.BeginStep();
        stick.Update(input, null);
        Assert.False(stick.Held);
        input.SetStick(new Vector2(-0.9f, 0f));
        input.BeginStep();
        stick.Update(input, null);
        Assert.True(stick.Held);
        Assert.Equal(new Vector2(-0.9f, 0f), stick.Direction);
    }

    [Theory]
    [InlineData(1, 90f)]
    [InlineData(-1, -90f)]
    public void The_keys_turn_the_heading(int key, float degrees)
    {
        var heading = new Vector2(0f, 1f);
        // Degrees and key share their sign, so the time is positive in both cases: -90 / (-1 *
        // speed) equals 90 / speed.
        var seconds = degrees / (key * InputManager.KeyTurnSpeed);
        var steps = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < steps; i++)
        {
            heading = InputManager.TurnByKeys(heading, key, seconds / steps);
        }

        // turning right from straight ahead points along +x
        Assert.Equal(MathF.Sin(degrees * MathF.PI / 180f), heading.X, 3);
        Assert.Equal(MathF.Cos(degrees * MathF.PI / 180f), heading.Y, 3);
    }
}
