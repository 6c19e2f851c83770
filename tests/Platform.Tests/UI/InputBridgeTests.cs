/*
 * Runs the whole path from device state to UI calls: a test changes the DeviceState, Frame steps
 * the engine, the InputSystem reads the device, and the UI presses buttons or moves the joystick.
 * A change on the device has no effect until the next Frame, so a press and its release each need
 * a frame of their own. The joystick also feeds back the other way, as its deflection is read
 * through the input layer's axis.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Tests.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.UI;

/// <summary>The device, read by the input layer, reaching the UI: keys press named buttons, fingers drive the joystick.</summary>
public class InputBridgeTests
{
    /// <summary>
    /// Puts one engine under both the input layer and the UI, and lets a test choose which is added
    /// first. The order matters because the UI has to see input that was already read in the same
    /// frame.
    /// </summary>
    private sealed class Rig
    {
        public Rig(bool inputFirst = true)
        {
            // Set first, as both the input system and the UIRig are built on it. Device already
            // exists here, because property initialisers run before the constructor body.
            Engine = new Engine();
            if (inputFirst)
            {
                Input = Engine.AddGlobalSystem(new InputSystem(Engine, Device, TestControls.Create()));
            }
            Ui = new UIRig(Engine);
            if (!inputFirst)
            {
                Input = Engine.AddGlobalSystem(new InputSystem(Engine, Device, TestControls.Create()));
            }
        }

        public Engine Engine { get; }
        public DeviceState Device { get; } = new();
        /// <summary>
        /// The null! only quiets the compiler: exactly one of the two branches in the constructor
        /// assigns it.
        /// </summary>
        public InputSystem Input { get; } = null!;
        public UIRig Ui { get; }

        public void Frame() => Engine.Step(1f / 60f);
    }

    [Fact]
    public void Key_FromTheBindingsTable_PressesAndReleasesTheNamedButton()
    {
        var rig = new Rig();
        rig.Ui.Button("Fire", new Vector2(1100, 600)).AddHoldCall(rig.Ui.Receiver, "FireBullet");

        rig.Device.SetKey(Key.Space, true);
        rig.Frame();
        // A second frame with the key still down must not repeat the press.
        rig.Frame();
        Assert.Equal(["FireBullet(True)"], rig.Ui.Receiver.Calls);
        rig.Device.SetKey(Key.Space, false);
        rig.Frame();

        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Ui.Receiver.Calls);
    }

    [Theory]
    [InlineData(false, "Pause")]
    [InlineData(true, "Resume")]
    public void Escape_PressesWhicheverOfPauseAndResumeIsOnTop(bool paused, string expected)
    {
        var rig = new Rig();
        rig.Ui.Button("Pause", new Vector2(1200, 60)).AddClickCall(rig.Ui.Receiver, "Pause");
        var dialog = rig.Ui.Widget("PauseDialouge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        // Placed from the dialog's top-left corner, 340,160 on the canvas, so it is centred at
        // 640,360. The dialog ends at x 940 and leaves Pause at x 1200 uncovered.
        rig.Ui.Button("Resume", new Vector2(300, 200), dialog.Transform).AddClickCall(rig.Ui.Receiver, "Resume");
        // The pause button stays pressable under the dialog: the one on top wins.
        dialog.SetActive(paused);

        rig.Device.SetKey(Key.Escape, true);
        rig.Frame();
        rig.Device.SetKey(Key.Escape, false);
        rig.Frame();

        Assert.Equal([expected], rig.Ui.Receiver.Calls);
    }

    [Fact]
    public void Trigger_PulledPastHalfway_HoldsTheFireButton()
    {
        var rig = new Rig();
        rig.Ui.Button("Fire", new Vector2(1100, 600)).AddHoldCall(rig.Ui.Receiver, "FireBullet");

        // The two values, 0.8 and 0.1, lie well to either side of halfway, so the test does not
        // pin the exact threshold.
        rig.Device.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        rig.Frame();
        rig.Device.SetGamepadAxis(GamepadAxis.RightTrigger, 0.1f);
        rig.Frame();

        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Ui.Receiver.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the UI came first: the bridge steps behind the input layer after one frame
    public void Touches_JoystickAndFireTogether_EachGetsItsFinger(bool inputFirst)
    {
        var rig = new Rig(inputFirst);
        // Anchored bottom-left, the rectangle spans x 50 to 350 and y 370 to 670, which gives the
        // centre 200,520 and the radius 150 checked below.
        var stickObject = rig.Ui.Widget("Joystick", new Vector2(0, 1), new Vector2(50, -50), new Vector2(300, 300));
        var stick = stickObject.AddComponent<Joystick>();
        rig.Ui.Button("Fire", new Vector2(1100, 600)).AddHoldCall(rig.Ui.Receiver, "FireBullet");
        rig.Frame();
        rig.Frame();
        // The layout told the stick its circle: the largest that fits its rectangle.
        Assert.Equal(new Vector2(200, 520), stick.CenterCanvas);
        Assert.Equal(150f, stick.RadiusCanvas);

        // The touch ids are neither in order nor counted from zero; each finger is followed by its
        // id alone.
        rig.Device.SetTouch(7, rig.Ui.Screen(new Vector2(200, 520)));
        rig.Device.SetTouch(2, rig.Ui.Screen(new Vector2(1100, 600)));
        rig.Frame();
        // 150 units to the right is exactly one radius, hence full deflection.
        rig.Device.SetTouch(7, rig.Ui.Screen(new Vector2(350, 520)));
        rig.Frame();

        Assert.Equal(1f, stick.Horizontal, 0.001f);
        Assert.Equal(1f, rig.Input.GetAxis("Horizontal"), 0.001f);
        Assert.Equal(["FireBullet(True)"], rig.Ui.Receiver.Calls);

        rig.Device.RemoveTouch(7);
        rig.Device.RemoveTouch(2);
        rig.Frame();
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Ui.Receiver.Calls);
    }

    [Fact]
    public void Mouse_ClickOnAButton_Clicks()
    {
        var rig = new Rig();
        rig.Ui.Button("PlayButton", new Vector2(640, 360)).AddClickCall(rig.Ui.Receiver, "Clicked");

        rig.Device.MousePosition = rig.Ui.Screen(new Vector2(640, 360));
        rig.Device.SetMouseButton(MouseButton.Left, true);
        rig.Frame();
        rig.Device.SetMouseButton(MouseButton.Left, false);
        rig.Frame();

        Assert.Equal(["Clicked"], rig.Ui.Receiver.Calls);
    }

    [Fact]
    public void Joystick_ImageSwitchedOff_TakesNoFingerAndDrawsNothing()
    {
        var rig = new Rig();
        var stickObject = rig.Ui.Widget("Joystick", new Vector2(0, 1), new Vector2(50, -50), new Vector2(300, 300));
        var stick = stickObject.AddComponent<Joystick>();
        var handle = rig.Ui.Widget("Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80), stickObject.Transform);
        stick.handle = handle;
        rig.Frame();

        // Only the stick's own image is switched off, yet the handle, a child with an image of its
        // own, must vanish as well.
        stickObject.GetComponent<Image>()!.enabled = false;
        rig.Device.SetTouch(1, rig.Ui.Screen(new Vector2(200, 520)));
        rig.Frame();
        rig.Device.SetTouch(1, rig.Ui.Screen(new Vector2(300, 520)));
        rig.Frame();
        Assert.False(stick.IsHeld);
        Assert.DoesNotContain(rig.Ui.UI.BuildDrawList(), d => d.Graphic.gameObject.Name is "Joystick" or "Handle");

        stickObject.GetComponent<Image>()!.enabled = true;
        // The finger that landed while the stick was off is lifted first, so that the next touch
        // counts as a new press.
        rig.Device.RemoveTouch(1);
        rig.Frame();
        rig.Device.SetTouch(1, rig.Ui.Screen(new Vector2(200, 520)));
        rig.Frame();
        // 60 units is inside the 150 radius, so the handle can sit exactly under the finger.
        rig.Device.SetTouch(1, rig.Ui.Screen(new Vector2(260, 520)));
        rig.Frame();
        Assert.True(stick.IsHeld);
        // The handle follows the finger.
        Assert.Equal(new Vector2(260, 520), handle.GetComponent<RectTransform>()!.Rect.Center);
    }
}
