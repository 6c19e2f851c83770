/*
 * Checks how the input system turns keys, gamepad and scripted (virtual) sources into named axes
 * and buttons. Each test builds its own InputRig, changes the device or a virtual source, steps a
 * frame and reads the result by name. Device changes are read after the next frame, and the down
 * and up edges compare one frame with the one before, so the place of each Frame call is part of
 * what is tested. The bound names come from TestControls; virtual sources also work for names that
 * table lacks.
 */
using Ironshift.Platform.Input;

namespace Ironshift.Platform.Tests.Input;

public class InputSystemTests
{
    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    public void Keyboard_FeedsTheAxes(Key key, string axis, float expected)
    {
        var rig = new InputRig();
        rig.Device.SetKey(key, true);
        rig.Frame();
        Assert.Equal(expected, rig.Input.GetAxis(axis));

        // Letting go must read exactly zero one frame later, so the axis has no glide back to
        // centre.
        rig.Device.SetKey(key, false);
        rig.Frame();
        Assert.Equal(0f, rig.Input.GetAxis(axis));
    }

    [Fact]
    public void Keyboard_OppositeKeysHeldTogether_CancelOut()
    {
        var rig = new InputRig();
        // A and Right come from different key pairs of the same axis, so the sum is taken over the
        // whole row: -1 + 1 = 0.
        rig.Device.SetKey(Key.A, true);
        rig.Device.SetKey(Key.Right, true);
        rig.Frame();
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"));
    }

    [Theory]
    // Inside the 0.2 dead zone the stick reads centred; past it the rest of the travel is rescaled to reach 1.
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -0.6f, 0f, -0.5f)]
    // Radial: a diagonal push of length 0.6 reads length 0.5, split between the axes.
    [InlineData(0.42426f, 0.42426f, 0.35355f, 0.35355f)]
    public void GamepadLeftStick_FeedsTheAxes_PastTheDeadZone(float x, float y, float horizontal, float vertical)
    {
        var rig = new InputRig();
        rig.Device.SetGamepadAxis(GamepadAxis.LeftX, x);
        rig.Device.SetGamepadAxis(GamepadAxis.LeftY, y);
        rig.Frame();
        // Three decimals absorb the rounding of the rescale: (0.6 - 0.2) / (1 - 0.2) = 0.5, and on
        // the diagonal 0.5 / sqrt 2 = 0.35355.
        Assert.Equal(horizontal, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(vertical, rig.Input.GetAxis("Vertical"), 3);
    }

    /// <summary>
    /// Sources are compared by magnitude and not added up: -0.8 beats a stick at 0.5, while 0.2
    /// loses to a stick at -0.5. The last row is a tie, -1 against the D key's +1, and the virtual
    /// value wins it.
    /// </summary>
    [Theory]
    // The strongest source wins whatever its sign: virtual, keyboard and stick (0.6 reads 0.5 past the dead zone).
    [InlineData(0.3f, true, 0f, 1f)]
    [InlineData(-0.8f, false, 0.6f, -0.8f)]
    [InlineData(0.2f, false, -0.6f, -0.5f)]
    [InlineData(-1f, true, 0f, -1f)]
    public void Axis_StrongestSourceWins(float virtualValue, bool keyD, float stick, float expected)
    {
        var rig = new InputRig();
        rig.Input.SetAxis("Horizontal", virtualValue);
        rig.Device.SetKey(Key.D, keyD);
        rig.Device.SetGamepadAxis(GamepadAxis.LeftX, stick);
        rig.Frame();
        Assert.Equal(expected, rig.Input.GetAxis("Horizontal"), 3);
    }

    /// <summary>
    /// Steer has no row in the test controls, so this axis exists only through SetAxis. No frame
    /// runs between a set and the read after it, which shows that virtual values skip the per-frame
    /// sampling. NaN is refused because clamping cannot bring it into range.
    /// </summary>
    [Fact]
    public void VirtualAxis_IsClamped_ReadAtOnce_AndHeldUntilChanged()
    {
        var rig = new InputRig();
        rig.Input.SetAxis("Steer", 3f);
        Assert.Equal(1f, rig.Input.GetAxis("Steer"));
        rig.Engine.StepFrames(10);
        Assert.Equal(1f, rig.Input.GetAxis("Steer"));
        rig.Input.SetAxis("Steer", -0.25f);
        Assert.Equal(-0.25f, rig.Input.GetAxis("Steer"));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Input.SetAxis("Steer", float.NaN));
    }

    /// <summary>
    /// A name nobody bound is not an error, and releasing it does nothing; an empty name is a
    /// caller's mistake and throws.
    /// </summary>
    [Fact]
    public void UnknownNames_ReadZeroAndFalse()
    {
        var rig = new InputRig();
        rig.Frame();
        Assert.Equal(0f, rig.Input.GetAxis("NoSuchAxis"));
        Assert.False(rig.Input.GetButton("NoSuchButton"));
        Assert.False(rig.Input.GetButtonDown("NoSuchButton"));
        Assert.False(rig.Input.GetButtonUp("NoSuchButton"));
        rig.Input.ReleaseButton("NoSuchButton");
        Assert.Throws<ArgumentException>(() => rig.Input.GetButton(""));
    }

    /// <summary>
    /// The kinds of source that can hold Fire. It is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Source { Key, PadButton, Trigger, Virtual }

    [Theory]
    [InlineData(Source.Key)]
    [InlineData(Source.PadButton)]
    [InlineData(Source.Trigger)]
    [InlineData(Source.Virtual)]
    public void Button_DownAndUpEdges_LastExactlyOneFrame(Source source)
    {
        var rig = new InputRig();
        // One frame with nothing held gives the first press a released state to differ from.
        rig.Frame();
        void Hold(bool down)
        {
            switch (source)
            {
                case Source.Key: rig.Device.SetKey(Key.Space, down); break;
                case Source.PadButton: rig.Device.SetGamepadButton(GamepadButton.South, down); break;
                // A trigger is an analogue axis, so it counts as held by its value: 0.9 is down
                // and 0.1 is up, though neither is an end of its travel.
                case Source.Trigger: rig.Device.SetGamepadAxis(GamepadAxis.RightTrigger, down ? 0.9f : 0.1f); break;
                default:
                    if (down) rig.Input.PressButton("Fire");
                    else rig.Input.ReleaseButton("Fire");
                    break;
            }
        }

        Hold(true);
        rig.Frame();
        Assert.True(rig.Input.GetButtonDown("Fire"));
        Assert.True(rig.Input.GetButton("Fire"));
        // With nothing changed on the device, a second frame ends the down edge while the button
        // stays held.
        rig.Frame();
        Assert.False(rig.Input.GetButtonDown("Fire"));
        Assert.True(rig.Input.GetButton("Fire"));

        Hold(false);
        rig.Frame();
        Assert.True(rig.Input.GetButtonUp("Fire"));
        Assert.False(rig.Input.GetButton("Fire"));
        rig.Frame();
        Assert.False(rig.Input.GetButtonUp("Fire"));
    }

    /// <summary>
    /// Press and release both land before any frame samples them, so the final state alone would
    /// show nothing. The press has to be remembered for one whole frame, which moves the up edge to
    /// the frame after.
    /// </summary>
    [Fact]
    public void VirtualButton_TappedBetweenFrames_StillReadsOneFrameHeld()
    {
        var rig = new InputRig();
        rig.Input.PressButton("FireMissile");
        rig.Input.ReleaseButton("FireMissile");

        rig.Frame();
        Assert.True(rig.Input.GetButtonDown("FireMissile"));
        Assert.True(rig.Input.GetButton("FireMissile"));
        rig.Frame();
        Assert.True(rig.Input.GetButtonUp("FireMissile"));
        Assert.False(rig.Input.GetButton("FireMissile"));
    }

    /// <summary>
    /// A button is held while at least one source holds it. When Space is let go the virtual press
    /// still counts, so no up edge may appear until that is released too.
    /// </summary>
    [Fact]
    public void Button_HeldByKeyAndVirtualSource_StaysHeldUntilBothLetGo()
    {
        var rig = new InputRig();
        rig.Device.SetKey(Key.Space, true);
        rig.Input.PressButton("Fire");
        rig.Frame();
        rig.Device.SetKey(Key.Space, false);
        rig.Frame();
        Assert.True(rig.Input.GetButton("Fire"));
        Assert.False(rig.Input.GetButtonUp("Fire"));
        rig.Input.ReleaseButton("Fire");
        rig.Frame();
        Assert.True(rig.Input.GetButtonUp("Fire"));
    }

    /// <summary>
    /// PressKey stands in for the device, so the key also drives the buttons bound to it: Escape is
    /// in the Pause row.
    /// </summary>
    [Fact]
    public void Keys_ReadWithEdges_AndScriptedKeysCountAsTyped()
    {
        var rig = new InputRig();
        rig.Input.PressKey(Key.Escape);
        rig.Frame();
        Assert.True(rig.Input.GetKeyDown(Key.Escape));
        Assert.True(rig.Input.GetButtonDown("Pause"));
        rig.Input.ReleaseKey(Key.Escape);
        rig.Frame();
        Assert.True(rig.Input.GetKeyUp(Key.Escape));
        Assert.False(rig.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Bindings_ChangedDuringPlay_TakeEffectNextFrame()
    {
        var rig = new InputRig();
        // Setting a row replaces it whole, so Space no longer fires.
        rig.Input.Bindings.SetButton("Fire", [Key.Enter]);
        rig.Device.SetKey(Key.Space, true);
        rig.Frame();
        Assert.False(rig.Input.GetButton("Fire"));

        rig.Device.SetKey(Key.Enter, true);
        rig.Frame();
        Assert.True(rig.Input.GetButtonDown("Fire"));

        // Removing the row of a held button must still give its up edge, or code waiting for the
        // release would never see it.
        rig.Input.Bindings.Remove("Fire");
        rig.Frame();
        Assert.True(rig.Input.GetButtonUp("Fire"));
    }

    [Fact]
    public void PadWithoutConnection_ReadsNothing()
    {
        var rig = new InputRig();
        rig.Device.SetGamepadButton(GamepadButton.South, true);
        rig.Device.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        // The device keeps the South and LeftX values set above; being unavailable is what makes
        // the system ignore them.
        rig.Device.IsGamepadAvailable = false;
        rig.Frame();
        Assert.False(rig.Input.GetButton("Fire"));
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Of_ReturnsTheRegisteredSystem_OrAddsOne()
    {
        var rig = new InputRig();
        Assert.Same(rig.Input, InputSystem.Of(rig.Engine));
        var bare = new Ironshift.Platform.Core.Engine();
        // The engine has no input system yet, so the first call adds one and the second must find
        // that same one.
        var made = InputSystem.Of(bare);
        Assert.Same(made, InputSystem.Of(bare));
        bare.CreateScene("T");
        made.PressButton("Jump");
        bare.Step(1f / 60f);
        Assert.True(made.GetButtonDown("Jump"));
    }
}
