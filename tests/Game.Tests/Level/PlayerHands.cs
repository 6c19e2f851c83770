using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>
/// A player's hands on a real keyboard and mouse: a hand-set device that the engine's input layer reads at the start
/// of each frame, so every press goes the whole way a window's would (device, input layer, UI routing, buttons).
/// </summary>
internal sealed class PlayerHands
{
    public const float Dt = 1f / 60f;

    public PlayerHands(Engine engine)
    {
        Engine = engine;
        InputSystem.Of(engine).Device = Device;
    }

    public Engine Engine { get; }
    public DeviceState Device { get; } = new();
    public UISystem UI => UISystem.Of(Engine.ActiveScene);

    /// <summary>Where the topmost object named <paramref name="name"/> is on the screen, pressable or not.</summary>
    public Vector2 Where(string name)
    {
        var target = UI.FindPressable(name) ?? Engine.ActiveScene.AllObjects.LastOrDefault(o => o.IsAlive && o.ActiveInHierarchy && o.Name == name)
            ?? throw new InvalidOperationException($"no '{name}' in {Engine.ActiveScene.Name}");
        return UI.ScreenCentre(target) ?? throw new InvalidOperationException($"'{name}' is on no active canvas");
    }

    /// <summary>Moves the mouse onto <paramref name="name"/> and clicks it: held for <paramref name="heldFrames"/> frames,
    /// or pressed and let go before the next frame when 0 (a click quicker than a frame).</summary>
    public void Click(string name, int heldFrames = 3) => ClickAt(Where(name), heldFrames);

    public void ClickAt(Vector2 screen, int heldFrames = 3)
    {
        Device.MousePosition = screen;
        Device.SetMouseButton(MouseButton.Left, true);
        Frames(heldFrames);
        Device.SetMouseButton(MouseButton.Left, false);
        Frames(2);
    }

    /// <summary>Taps <paramref name="key"/>: held for <paramref name="heldFrames"/> frames, or within one frame when 0.</summary>
    public void Tap(Key key, int heldFrames = 0)
    {
        Device.SetKey(key, true);
        Frames(heldFrames);
        Device.SetKey(key, false);
        Frames(2);
    }

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    public void Seconds(float s) => Engine.StepSeconds(s, Dt);
}
