using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Desktop.Gallery;

/// <summary>
/// The gallery's UI: an info panel with a title, a health slider and a time bar in the top-left corner, and
/// power buttons in the bottom-right, one cooling down under a radial overlay and one disabled. Every widget
/// kind the renderer draws appears here once, at a known place, so the window tests can look for it.
/// </summary>
public static class GalleryPanel
{
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.82f);
    public static readonly Color HealthColor = Color.FromHex(0x4CC36A);
    public static readonly Color TimeColor = Color.FromHex(0xF28A1E);
    public static readonly Color ButtonColor = Color.FromHex(0x2F6FD0);
    public static readonly Color OverlayColor = new(0.02f, 0.03f, 0.05f, 0.72f);

    /// <summary>Canvas-unit rectangles (on the 1280x720 reference) of the widgets the tests inspect.</summary>
    public static readonly Rect PanelRect = new(24, 24, 380, 230);
    public static readonly Rect HealthRect = new(48, 130, 332, 26);
    public static readonly Rect TimeRect = new(48, 196, 332, 18);
    public static readonly Rect StompRect = new(1060, 540, 150, 150);
    public static readonly Rect KickRect = new(900, 580, 110, 110);

    /// <summary>The health slider's value and the time bar's fill.</summary>
    public const float HealthValue = 0.7f;
    public const float TimeFill = 0.45f;
    public const float CooldownFill = 0.35f;

    public static GameObject Build(Scene scene, string title, string subtitle)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rounded = RoundedSprite();
        var disc = DiscSprite();

        var root = scene.CreateObject("GalleryCanvas");
        root.AddComponent<Canvas>();

        var panel = Widget(scene, "InfoPanel", root, PanelRect);
        panel.AddComponent<Image>(i =>
        {
            i.sprite = rounded;
            i.sliced = true;
            i.color = PanelColor;
        });
        Label(scene, "Title", panel, new Rect(24, 16, 332, 44), title, 34, Color.White, outline: true);
        Label(scene, "Subtitle", panel, new Rect(24, 60, 332, 28), subtitle, 20, new Color(0.75f, 0.8f, 0.88f));
        Label(scene, "HealthLabel", panel, new Rect(24, 80, 200, 22), "HEALTH", 16, new Color(0.75f, 0.8f, 0.88f), align: TextAlignment.MiddleLeft);
        Label(scene, "TimeLabel", panel, new Rect(24, 148, 200, 22), "TIME  1:24", 16, new Color(0.75f, 0.8f, 0.88f), align: TextAlignment.MiddleLeft);

        var health = Widget(scene, "HealthSlider", panel, Offset(HealthRect, PanelRect));
        health.AddComponent<Image>(i =>
        {
            i.sprite = rounded;
            i.sliced = true;
            i.color = new Color(0f, 0f, 0f, 0.55f);
        });
        var fillArea = scene.CreateObject("Fill Area", health.Transform);
        fillArea.AddComponent<RectTransform>(r => r.Stretch(3f));
        var fill = scene.CreateObject("Fill", fillArea.Transform);
        var fillRect = fill.AddComponent<RectTransform>(r => r.Stretch());
        fill.AddComponent<Image>(i => i.color = HealthColor);
        health.AddComponent<Slider>(s =>
        {
            s.fillRect = fillRect;
            s.value = HealthValue;
        });

        var time = Widget(scene, "TimeBar", panel, Offset(TimeRect, PanelRect));
        time.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0.55f));
        var timeFill = scene.CreateObject("TimeFill", time.Transform);
        timeFill.AddComponent<RectTransform>(r => r.Stretch(2f));
        timeFill.AddComponent<Image>(i =>
        {
            i.color = TimeColor;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = TimeFill;
        });

        PowerButton(scene, "Stomp", root, StompRect, disc, "STOMP", coolingDown: true, interactable: true);
        PowerButton(scene, "Kick", root, KickRect, disc, "KICK", coolingDown: false, interactable: false);
        return root;
    }

    /// <summary>A round power button; child 0 is its label and child 1 its cooldown overlay, as the game's buttons are.</summary>
    private static void PowerButton(Scene scene, string name, GameObject parent, Rect rect, Sprite disc, string label, bool coolingDown, bool interactable)
    {
        var go = Widget(scene, name, parent, rect, bottomRight: true);
        var image = go.AddComponent<Image>(i =>
        {
            i.sprite = disc;
            i.color = ButtonColor;
        });
        Label(scene, "Label", go, new Rect(0, 0, rect.Width, rect.Height), label, rect.Width > 120 ? 26 : 20, Color.White, outline: true);
        var overlay = scene.CreateObject("Cooldown", go.Transform);
        overlay.AddComponent<RectTransform>(r => r.Stretch());
        overlay.AddComponent<Image>(i =>
        {
            i.sprite = disc;
            i.color = OverlayColor;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = Image.RadialOriginTop;
            i.fillAmount = CooldownFill;
            i.raycastTarget = false;
        });
        overlay.SetActive(coolingDown);
        go.AddComponent<Button>(b =>
        {
            b.targetGraphic = image;
            b.interactable = interactable;
        });
    }

    /// <summary>A widget at <paramref name="rect"/> of its parent, pinned to the parent's top-left corner, or to its
    /// bottom-right corner (the rectangle then given on the 1280x720 reference) so it stays there at any aspect.</summary>
    private static GameObject Widget(Scene scene, string name, GameObject parent, Rect rect, bool bottomRight = false)
    {
        var go = scene.CreateObject(name, parent.Transform);
        if (bottomRight)
        {
            var reference = Canvas.DefaultReferenceResolution;
            go.AddComponent<RectTransform>(r => r.Place(Vector2.One, rect.Max - reference, rect.Size));
        }
        else
        {
            go.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, rect.Min, rect.Size));
        }
        return go;
    }

    private static void Label(Scene scene, string name, GameObject parent, Rect rect, string text, int size, Color color,
        bool outline = false, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var go = Widget(scene, name, parent, rect);
        go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color;
            t.outline = outline;
            t.alignment = align;
        });
    }

    private static Rect Offset(Rect child, Rect parent) => new(child.X - parent.X, child.Y - parent.Y, child.Width, child.Height);

    /// <summary>A white rounded square whose corners slice, for panels and bars of any size.</summary>
    private static Sprite RoundedSprite()
    {
        const int size = 32;
        const float radius = 10f;
        var sprite = Sprite.Create("GalleryRounded", size, size, (x, y) =>
        {
            float cx = MathF.Max(MathF.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)), 0f);
            float cy = MathF.Max(MathF.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)), 0f);
            float d = MathF.Sqrt(cx * cx + cy * cy);
            return Color.White.WithAlpha(Math.Clamp(radius - d + 0.5f, 0f, 1f));
        });
        sprite.Border = new SpriteBorder(12, 12, 12, 12);
        return sprite;
    }

    /// <summary>A white disc with a slightly darker rim, for round buttons.</summary>
    private static Sprite DiscSprite()
    {
        const int size = 96;
        return Sprite.Create("GalleryDisc", size, size, (x, y) =>
        {
            float dx = x + 0.5f - size / 2f;
            float dy = y + 0.5f - size / 2f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float edge = Math.Clamp(size / 2f - d, 0f, 1f);
            float shade = d > size / 2f - 6f ? 0.75f : 1f - dy / size * 0.25f;
            return new Color(shade, shade, shade, edge);
        });
    }
}
