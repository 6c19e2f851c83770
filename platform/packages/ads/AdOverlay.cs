using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Packages.Ads;

/// <summary>
/// Draws what the ads put on the screen, on a canvas above every other: banners at their corners and a full-screen
/// ad with its countdown and close button ("CloseAd"). It sits on an object that survives scene loads, so banners
/// stay across scenes. Made by <see cref="AdNetworks"/> when something first needs showing; it rebuilds its children
/// only when the screen changes, so a steady frame allocates nothing.
/// </summary>
public sealed class AdOverlay : Component, IReportContributor
{
    /// <summary>Above the game's canvases, so an ad always covers the UI.</summary>
    public const int SortOrder = 30000;

    public const string ObjectName = "AdOverlay";
    public const string FullScreenName = "AdFullScreen";
    public const string CloseButtonName = "CloseAd";
    public const string AdBodyName = "AdBody";

    private static readonly Color ShadeColor = new(0.02f, 0.03f, 0.05f, 0.96f);
    private static readonly Color CardColor = Color.FromHex(0x1F3A5F);
    private static readonly Color BannerColor = Color.FromHex(0x2E5C8A, 0.95f);
    private static readonly Color CloseColor = Color.FromHex(0xD9DDE3);

    private AdNetworks? _networks;
    private int _shownVersion = -1;
    private int _shownSeconds = -1;
    private Text? _countdown;
    private GameObject? _closeButton;
    private readonly List<GameObject> _built = [];

    /// <summary>Once per frame from the networks: makes the overlay when it is first needed and keeps it in step.</summary>
    internal static void Sync(Engine engine, AdNetworks networks)
    {
        var screen = networks.Screen;
        var overlay = networks.Overlay;
        if (overlay is null || !overlay.IsAlive)
        {
            if (screen.FullScreen is null && screen.Banners.Count == 0)
            {
                return;
            }
            overlay = Create(engine, networks);
            networks.Overlay = overlay;
        }
        overlay.Refresh();
    }

    private static AdOverlay Create(Engine engine, AdNetworks networks)
    {
        var scene = engine.ActiveScene;
        scene.BeginBuild();
        try
        {
            var root = scene.CreateObject(ObjectName);
            // Ads are never a stop of the keyboard focus; the full-screen ad's close button answers Esc, Enter and the pad.
            root.AddComponent<Canvas>(c => { c.sortOrder = SortOrder; c.navigable = false; });
            var overlay = root.AddComponent<AdOverlay>(o => o._networks = networks);
            engine.DontDestroyOnLoad(root);
            return overlay;
        }
        finally
        {
            scene.EndBuild();
        }
    }

    /// <summary>The close button's operation: closes the full-screen ad once its countdown is over.</summary>
    public void CloseAd() => _networks?.Screen.Close();

    /// <summary>The full-screen ad's body was tapped.</summary>
    public void ClickAd() => _networks?.Screen.ClickFullScreen();

    /// <summary>A banner was tapped; the argument is its index on the screen.</summary>
    public void ClickBanner(int index)
    {
        var banners = _networks?.Screen.Banners;
        if (banners is not null && index >= 0 && index < banners.Count)
        {
            _networks!.Screen.ClickBanner(banners[index]);
        }
    }

    private void Refresh()
    {
        var screen = _networks!.Screen;
        if (screen.Version != _shownVersion)
        {
            _shownVersion = screen.Version;
            Rebuild(screen);
        }
        if (screen.FullScreen is not null && _countdown is not null)
        {
            int seconds = screen.SecondsUntilClosable;
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _countdown.text = seconds > 0 ? "Close in " + seconds.ToString(CultureInfo.InvariantCulture) : "";
                _closeButton?.SetActive(seconds == 0);
            }
        }
    }

    private void Rebuild(AdScreen screen)
    {
        foreach (var go in _built)
        {
            Destroy(go);
        }
        _built.Clear();
        _countdown = null;
        _closeButton = null;
        _shownSeconds = -1;
        var scene = gameObject.Scene;
        scene.BeginBuild();
        try
        {
            for (int i = 0; i < screen.Banners.Count; i++)
            {
                _built.Add(BuildBanner(scene, screen.Banners[i], i));
            }
            if (screen.FullScreen is { } ad)
            {
                _built.Add(BuildFullScreen(scene, ad));
            }
        }
        finally
        {
            scene.EndBuild();
        }
    }

    private GameObject BuildBanner(Scene scene, BannerSlot banner, int index)
    {
        var (anchor, offset) = banner.Position switch
        {
            AdPosition.TopLeft => (new Vector2(0, 0), Vector2.Zero),
            AdPosition.TopRight => (new Vector2(1, 0), Vector2.Zero),
            AdPosition.BottomLeft => (new Vector2(0, 1), Vector2.Zero),
            AdPosition.BottomRight => (new Vector2(1, 1), Vector2.Zero),
            _ => (new Vector2(0.5f, 0), Vector2.Zero),
        };
        var go = scene.CreateObject("AdBanner", transform);
        go.AddComponent<RectTransform>().Place(anchor, offset, new Vector2(banner.Size.Width, banner.Size.Height));
        go.AddComponent<Image>(i => i.color = BannerColor);
        go.AddComponent<Button>().AddClickCall(this, nameof(ClickBanner), index);
        Label(scene, go.Transform, $"Ad · {AdText.Of(banner.Network)} {AdText.Of(banner.Format)}", 18);
        return go;
    }

    private GameObject BuildFullScreen(Scene scene, FullScreenAd ad)
    {
        var shade = scene.CreateObject(FullScreenName, transform);
        shade.AddComponent<RectTransform>().Stretch();
        // The shade takes every touch, so nothing under the ad can be pressed while it shows.
        shade.AddComponent<Image>(i => i.color = ShadeColor);
        shade.AddComponent<Panel>();

        var body = scene.CreateObject(AdBodyName, shade.Transform);
        body.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420));
        body.AddComponent<Image>(i => i.color = CardColor);
        body.AddComponent<Button>().AddClickCall(this, nameof(ClickAd));
        Label(scene, body.Transform, $"Advertisement\n{AdText.Of(ad.Network)} {AdText.Of(ad.Format)}", 40);

        var countdown = scene.CreateObject("AdCountdown", shade.Transform);
        countdown.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(220, 48));
        _countdown = countdown.AddComponent<Text>(t => { t.fontSize = 26; t.alignment = TextAlignment.MiddleRight; t.color = CloseColor; });

        _closeButton = scene.CreateObject(CloseButtonName, shade.Transform);
        _closeButton.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(64, 64));
        _closeButton.AddComponent<Image>(i => i.color = CloseColor);
        _closeButton.AddComponent<Button>().AddClickCall(this, nameof(CloseAd));
        _closeButton.AddComponent<NavigationHint>(h => h.roles = FocusRoles.Skip | FocusRoles.Back);
        Label(scene, _closeButton.Transform, "X", 34, Color.Black);
        _closeButton.SetActive(false);
        return shade;
    }

    private static void Label(Scene scene, Transform parent, string text, int size, Color? color = null)
    {
        var go = scene.CreateObject("Label", parent);
        go.AddComponent<RectTransform>().Stretch(6);
        go.AddComponent<Text>(t => { t.text = text; t.fontSize = size; t.color = color ?? Color.White; t.bold = true; });
    }

    /// <summary>Adds what the ads show now: the full-screen ad, if any, and the banners by position.</summary>
    public void WriteReport(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var screen = _networks?.Screen;
        if (screen is null)
        {
            return;
        }
        writer.WriteStartObject("ads");
        if (screen.FullScreen is { } ad)
        {
            writer.WriteString("fullScreen", $"{AdText.Of(ad.Network)} {AdText.Of(ad.Format)} {ad.Ad}");
            writer.WriteBoolean("canClose", screen.CanClose);
        }
        else
        {
            writer.WriteNull("fullScreen");
        }
        writer.WriteStartArray("banners");
        foreach (var b in screen.Banners)
        {
            writer.WriteStringValue($"{AdText.Of(b.Network)} {AdText.Of(b.Format)} {b.Ad} at {AdText.Of(b.Position)}");
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
