/*
 * Wires a new engine, device and input system to the test controls, so that a test sets the device
 * by hand and then calls Frame to advance 1/60 second.
 */
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.Tests.Input;

/// <summary>An engine with an input system reading a hand-set device.</summary>
internal sealed class InputRig
{
    public InputRig()
    {
        Engine = new Engine();
        Device = new DeviceState();
        Input = Engine.AddGlobalSystem(new InputSystem(Engine, Device, TestControls.Create()));
        Engine.CreateScene("Input");
    }

    public Engine Engine { get; }
    public DeviceState Device { get; }
    public InputSystem Input { get; }

    public void Frame() => Engine.Step(1f / 60f);
}
