using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Bench.UI;

/// <summary>
/// The in-level HUD at its busiest: 3 canvases, 40 buttons with labels and cooldown overlays, 20 bars, a hidden
/// pause dialog with its own buttons, and a background of 1,000 scene objects that carry no UI. Measures the
/// draw list the backend asks for each frame, a frame of two fingers (a joystick drag and a fire press) with it,
/// and a tap by name. Target: well under 0.1 ms for the draw list, no allocation in any of them.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class UIBenchmarks
{
    private Engine _engine = null!;
    private UISystem _ui = null!;
    private Vector2 _firePoint;
    private Vector2 _stickPoint;
    private float _wiggle;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var scene = _engine.CreateScene("Bench");
        for (int i = 0; i < 1000; i++)
        {
            scene.CreateObject("Prop");
        }
        _ui = UISystem.Of(scene);
        _ui.SetScreenSize(1920, 1080);
        var hud = MakeCanvas(scene, "HUD", 0);
        for (int i = 0; i < 40; i++)
        {
            var b = Widget(scene, $"Power{i}", hud, new Vector2(20 + (i % 10) * 120, 400 + (i / 10) * 80), new Vector2(100, 70));
            b.AddComponent<Button>().AddClickCall(b.AddComponent<Sink>(), "Hit", i);
            Widget(scene, "Label", b, new Vector2(0, 0), new Vector2(100, 30), image: false).AddComponent<Text>().text = "Kick";
            var overlay = Widget(scene, "Cooldown", b, Vector2.Zero, new Vector2(100, 70)).GetComponent<Image>()!;
            overlay.fillMethod = FillMethod.Radial360;
            overlay.raycastTarget = false;
        }
        for (int i = 0; i < 20; i++)
        {
            var bar = Widget(scene, $"Bar{i}", hud, new Vector2(20, 20 + i * 15), new Vector2(300, 12));
            var fill = Widget(scene, "Fill", bar, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch();
            var slider = bar.AddComponent<Slider>();
            slider.fillRect = fill;
            slider.value = 0.5f;
        }
        var stick = Widget(scene, "Joystick", hud, new Vector2(40, 700), new Vector2(300, 300));
        stick.AddComponent<Stick>();
        _stickPoint = new Vector2(190, 850) * 1.5f;
        var fire = Widget(scene, "Fire", hud, new Vector2(1100, 550), new Vector2(150, 150));
        fire.AddComponent<Button>().AddHoldCall(fire.AddComponent<Sink>(), "Hold");
        _firePoint = new Vector2(1175, 625) * 1.5f;
        var dialogs = MakeCanvas(scene, "Dialogs", 5);
        var pause = Widget(scene, "PauseDialouge", dialogs, new Vector2(340, 160), new Vector2(600, 400));
        for (int i = 0; i < 4; i++)
        {
            Widget(scene, "Resume", pause, new Vector2(50 + i * 130, 300), new Vector2(120, 60)).AddComponent<Button>();
        }
        pause.SetActive(false);
        MakeCanvas(scene, "Fader", 10);
        // Warm the lists to their steady sizes.
        for (int i = 0; i < 4; i++)
        {
            Frame();
            _ui.Tap("Power3");
        }
    }

    [Benchmark]
    public int DrawList() => _ui.BuildDrawList().Count;

    /// <summary>The backend's share of a frame: two fingers move, one lifts and lands again, then the draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        _wiggle = -_wiggle + 1f;
        _ui.PointerDown(0, _stickPoint);
        _ui.PointerDrag(0, _stickPoint + new Vector2(40f * _wiggle, 0));
        _ui.PointerDown(1, _firePoint);
        _ui.PointerUp(1, _firePoint);
        _ui.PointerUp(0, _stickPoint);
        return _ui.BuildDrawList().Count;
    }

    [Benchmark]
    public bool TapByName() => _ui.Tap("Power37");

    private static GameObject MakeCanvas(Scene scene, string name, int order)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().sortOrder = order;
        return go;
    }

    private static GameObject Widget(Scene scene, string name, GameObject parent, Vector2 position, Vector2 size, bool image = true)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, position, size);
        if (image)
        {
            go.AddComponent<Image>();
        }
        return go;
    }

    public sealed class Sink : Component
    {
        public int Count;
        public void Hit(int value) => Count += value;
        public void Hold(bool down) => Count += down ? 1 : 0;
    }

    public sealed class Stick : Component, IPointerHandler
    {
        public Vector2 At;
        public void OnPointerDown(PointerData pointer) => At = pointer.Position;
        public void OnDrag(PointerData pointer) => At = pointer.Position;
        public void OnPointerUp(PointerData pointer) => At = Vector2.Zero;
    }
}
