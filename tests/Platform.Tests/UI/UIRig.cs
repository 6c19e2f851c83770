using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.UI;

/// <summary>A running scene with one canvas at a chosen window size, and helpers to place widgets on it.</summary>
internal sealed class UIRig
{
    public UIRig(int width = 1280, int height = 720)
        : this(new Engine(), width, height)
    {
    }

    public UIRig(Engine engine, int width = 1280, int height = 720)
    {
        Engine = engine;
        Scene = Engine.CreateScene("UI");
        UI = UISystem.Of(Scene);
        UI.SetScreenSize(width, height);
        var root = Scene.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Receiver = Scene.CreateObject("Receiver").AddComponent<Receiver>();
    }

    public Engine Engine { get; }
    public Scene Scene { get; }
    public UISystem UI { get; }
    public Canvas Canvas { get; }
    public Receiver Receiver { get; }

    /// <summary>A widget with a rect pinned at <paramref name="anchor"/> (also its pivot) and, unless told not to, a touchable image.</summary>
    public GameObject Widget(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null, bool image = true)
    {
        var go = Scene.CreateObject(name, parent ?? Canvas.transform);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        if (image)
        {
            go.AddComponent<Image>();
        }
        return go;
    }

    /// <summary>A 200x100 button centred at canvas point <paramref name="center"/> (measured from the top-left).</summary>
    public Button Button(string name, Vector2 center, Transform? parent = null)
    {
        var go = Widget(name, Vector2.Zero, center - new Vector2(100, 50), new Vector2(200, 100), parent);
        return go.AddComponent<Button>();
    }

    /// <summary>Canvas point to screen pixels for the rig's canvas.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public void Tap(int pointer, Vector2 canvasPoint)
    {
        UI.PointerDown(pointer, Screen(canvasPoint));
        UI.PointerUp(pointer, Screen(canvasPoint));
    }
}

/// <summary>The target of button bindings: writes each call it receives.</summary>
internal sealed class Receiver : Component
{
    public List<string> Calls { get; } = [];

    public void FireBullet(bool pressed) => Calls.Add($"FireBullet({pressed})");
    public void Transformation(int to) => Calls.Add($"Transformation({to})");
    public void SelectLevel(int levelNo) => Calls.Add($"SelectLevel({levelNo})");
    public void Pause() => Calls.Add("Pause");
    public void Resume() => Calls.Add("Resume");
    public void Clicked() => Calls.Add("Clicked");
}

/// <summary>A pointer handler standing in for the on-screen joystick: writes what it receives.</summary>
internal sealed class PointerLog : Component, IPointerHandler
{
    public List<string> Events { get; } = [];
    public Vector2 Last;

    public void OnPointerDown(PointerData pointer) { Events.Add($"down{pointer.PointerId}"); Last = pointer.Position; }
    public void OnDrag(PointerData pointer) { Events.Add($"drag{pointer.PointerId}"); Last = pointer.Position; }
    public void OnPointerUp(PointerData pointer) { Events.Add($"up{pointer.PointerId}"); Last = pointer.Position; }
}
