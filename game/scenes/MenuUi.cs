using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The widgets the menu scenes are made of, on the 1280x720 canvas (y down): canvases, panels, pinned boxes,
/// framed buttons and labels. Every builder takes the scene and a parent, so a scene builder reads top to bottom.
/// </summary>
internal static class MenuUi
{
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = Vector2.One;

    public static readonly Vector2 WideButton = new(300f, 72f);
    public static readonly Vector2 SmallButton = new(220f, 60f);

    /// <summary>A camera that clears the screen behind a menu that has no 3D scene of its own.</summary>
    public static Camera BackdropCamera(Scene scene, Color background)
    {
        var go = scene.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        return go.AddComponent<Camera>(c => c.backgroundColor = background);
    }

    public static GameObject Canvas(Scene scene, string name, int order = 0, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<Canvas>(c => c.sortOrder = order);
        return go;
    }

    /// <summary>An object that fills its parent; with a colour it draws (and takes touches); marked as a panel when asked.</summary>
    public static GameObject Stretched(Scene scene, string name, Transform parent, Color? colour = null, Sprite? sprite = null, bool panel = false)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        if (colour is { } c)
        {
            go.AddComponent<Image>(i => { i.color = c; i.sprite = sprite; i.sliced = sprite is not null && !sprite.Border.IsNone; });
        }
        if (panel)
        {
            go.AddComponent<Panel>();
        }
        return go;
    }

    /// <summary>A box of <paramref name="size"/> pinned at the <paramref name="anchor"/> point of its parent, moved by <paramref name="offset"/>.</summary>
    public static GameObject Box(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color? colour = null, Sprite? sprite = null)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, offset, size);
        if (colour is { } c)
        {
            go.AddComponent<Image>(i => { i.color = c; i.sprite = sprite; i.sliced = sprite is not null && !sprite.Border.IsNone; });
        }
        return go;
    }

    /// <summary>A framed button named for what it does, with a label; bind its click with <see cref="Button.AddClickCall"/>.</summary>
    public static Button Button(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string label,
        Color? tint = null, int fontSize = 30)
    {
        var go = Box(scene, name, parent, anchor, offset, size, tint ?? Color.White, MenuContent.ButtonFrame);
        Label(scene, go.Transform, label, fontSize);
        return go.AddComponent<Button>();
    }

    /// <summary>Marks <paramref name="button"/> for keyboard and pad navigation: the default focus, the back button, a skip.</summary>
    public static Button Hint(Button button, FocusRoles roles)
    {
        button.gameObject.AddComponent<NavigationHint>(h => h.roles |= roles);
        return button;
    }

    /// <summary>A text that fills its parent, less a small margin.</summary>
    public static Text Label(Scene scene, Transform parent, string text, int fontSize, Color? colour = null,
        TextAlignment alignment = TextAlignment.MiddleCenter, string name = "Label")
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(8f);
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.bold = true;
            t.shadow = true;
            t.alignment = alignment;
            t.color = colour ?? Palette.UiIcon;
        });
    }

    /// <summary>A text in a box of its own.</summary>
    public static Text TextBox(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string text,
        int fontSize, TextAlignment alignment = TextAlignment.MiddleCenter, Color? colour = null)
    {
        var box = Box(scene, name, parent, anchor, offset, size);
        return Label(scene, box.Transform, text, fontSize, colour, alignment);
    }

    /// <summary>A horizontal bar whose fill image grows from the left with its fill amount.</summary>
    public static Image FillBar(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color fill)
    {
        var back = Box(scene, name, parent, anchor, offset, size, Palette.UiBarBack, MenuContent.BarBackground);
        var bar = Stretched(scene, "Fill", back.Transform);
        return bar.AddComponent<Image>(i =>
        {
            i.color = fill;
            i.sprite = MenuContent.BarFill;
            i.fillMethod = FillMethod.Horizontal;
            i.fillOrigin = Image.FillOriginLeft;
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });
    }
}
