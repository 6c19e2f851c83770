using System.Globalization;
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Menus;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The level selection: twenty level buttons ("Level1".."Level20") on two pages of ten, each page with its arrow,
/// Back to the main menu, a strip of level cards that snaps under the centre marker and shows which levels are
/// still locked, and the loading dialog shown while the chosen level loads.
/// </summary>
public static class LevelSelectionScene
{
    public const int LevelCount = 20;
    public const int PerPage = 10;
    private const int Columns = 5;

    /// <summary>The five columns of buttons and an arrow, with a margin, at each side.</summary>
    private const float PageWidth = 1260f;
    private static readonly Vector2 LevelButtonSize = new(170f, 110f);
    private static readonly Vector2 LevelButtonStep = new(200f, 135f);
    private const float CardSpacing = 180f;
    private static readonly Vector2 CardSize = new(150f, 110f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AdManagerObject.AddIfMissing(scene);
        MenuUi.BackdropCamera(scene, Color.Black);
        scene.CreateObject("Music").AddComponent<AudioSource>(a => { a.clip = MenuContent.MenuMusic; a.channel = AudioChannel.Music; a.loop = true; a.volume = 0.5f; });
        var click = scene.CreateObject("ClickSound").AddComponent<AudioSource>(a => { a.clip = MenuContent.Click; a.playOnAwake = false; });

        var canvas = MenuUi.Canvas(scene, "LevelCanvas");
        MenuUi.Stretched(scene, "Background", canvas.Transform, Color.White, MenuContent.LoadingPictures[2]);
        MenuUi.Stretched(scene, "Shade", canvas.Transform, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        MenuUi.TextBox(scene, "Title", canvas.Transform, MenuUi.TopCentre, new Vector2(0f, 24f), new Vector2(700f, 70f), "Select a level", 48, colour: Palette.UiAccent);

        var controller = scene.CreateObject("LevelSelection");
        var selection = controller.AddComponent<LevelSelection>();
        var back = MenuUi.Hint(MenuUi.Button(scene, nameof(LevelSelection.BackToMenu), canvas.Transform, MenuUi.TopLeft, new Vector2(30f, 70f), MenuUi.SmallButton, "< Back"), FocusRoles.Back);

        var first = Page(scene, "FirstTenLevels", canvas.Transform);
        var last = Page(scene, "LastTenLevels", canvas.Transform);
        var buttons = new GameObject[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var page = i < PerPage ? first : last;
            int k = i % PerPage;
            var offset = new Vector2((k % Columns - (Columns - 1) / 2f) * LevelButtonStep.X, -90f + k / Columns * LevelButtonStep.Y);
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var button = MenuUi.Button(scene, "Level" + number, page.Transform, MenuUi.Middle, offset, LevelButtonSize, number, fontSize: 44);
            // Every level starts locked: the controller frees the unlocked ones when the scene starts.
            button.interactable = false;
            if (i == 0)
            {
                MenuUi.Hint(button, FocusRoles.Default);
            }
            button.AddClickCall(selection, nameof(LevelSelection.SelectLevel), i + 1);
            buttons[i] = button.gameObject;
        }
        var right = MenuUi.Box(scene, nameof(LevelSelection.RightArrow), first.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, -20f), new Vector2(90f, 90f), Color.White, MenuContent.RightArrow);
        right.AddComponent<Button>().AddClickCall(selection, "PlayClickSound").AddClickCall(selection, nameof(LevelSelection.RightArrow));
        var left = MenuUi.Box(scene, nameof(LevelSelection.LeftArrow), last.Transform, new Vector2(0f, 0.5f), new Vector2(30f, -20f), new Vector2(90f, 90f), Color.White, MenuContent.LeftArrow);
        left.AddComponent<Button>().AddClickCall(selection, "PlayClickSound").AddClickCall(selection, nameof(LevelSelection.LeftArrow));

        BuildScroller(scene, canvas.Transform);

        var dialog = MenuUi.Stretched(scene, "LoadingDailog", canvas.Transform, new Color(0.03f, 0.05f, 0.08f, 0.94f), panel: true);
        MenuUi.TextBox(scene, "LoadingText", dialog.Transform, MenuUi.Middle, new Vector2(0f, -50f), new Vector2(600f, 60f), "Loading level", 40);
        var filler = MenuUi.FillBar(scene, "LoadingFiller", dialog.Transform, MenuUi.Middle, new Vector2(0f, 30f), new Vector2(640f, 34f), Palette.UiHealth);
        dialog.SetActive(false);

        selection.levelBtns = buttons;
        selection.firstTenLevels = first;
        selection.lastTenLevels = last;
        selection.LoadingDailog = dialog.Transform;
        selection.LoadingFiller = filler;
        selection.myAudio = click;
        _ = back.AddClickCall(selection, nameof(LevelSelection.BackToMenu));
    }

    /// <summary>
    /// A page of ten level buttons with its arrow at the side: a box of fixed width, full height, that shrinks to fit a
    /// narrow window, so the arrow never lands on a button and no button runs off the screen.
    /// </summary>
    private static GameObject Page(Scene scene, string name, Transform canvas)
    {
        var go = scene.CreateObject(name, canvas);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(PageWidth, 0f);
        go.AddComponent<FitToWidth>(f => f.width = PageWidth);
        return go;
    }

    /// <summary>The strip of level cards along the bottom. Card 0 sits on the centre marker while the panel is at 0.</summary>
    private static void BuildScroller(Scene scene, Transform canvas)
    {
        var viewport = MenuUi.Box(scene, "LevelStrip", canvas, MenuUi.BottomCentre, new Vector2(0f, -24f), new Vector2(1100f, 150f), new Color(0f, 0f, 0f, 0.35f), MenuContent.BarBackground);
        viewport.AddComponent<RectMask>();
        var centre = MenuUi.Box(scene, "Centre", viewport.Transform, MenuUi.Middle, Vector2.Zero, new Vector2(CardSize.X + 16f, CardSize.Y + 16f), Palette.UiAccent.WithAlpha(0.5f), MenuContent.ButtonFrame);
        centre.GetComponent<Image>()!.raycastTarget = false;
        var panelGo = MenuUi.Box(scene, "LevelStripPanel", viewport.Transform, MenuUi.Middle, Vector2.Zero, new Vector2(CardSpacing * LevelCount, CardSize.Y));
        var panel = panelGo.GetComponent<RectTransform>()!;
        panel.pivot = new Vector2(0.5f, 0.5f);

        var cards = new Button[LevelCount];
        var locks = new GameObject[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var card = MenuUi.Box(scene, "LevelCard" + (i + 1).ToString(CultureInfo.InvariantCulture), panelGo.Transform, MenuUi.Middle, Vector2.Zero, CardSize, Color.White, MenuContent.ButtonFrame);
            var rect = card.GetComponent<RectTransform>()!;
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = new Vector2(i * CardSpacing, 0f);
            MenuUi.Label(scene, card.Transform, "Level " + (i + 1).ToString(CultureInfo.InvariantCulture), 26);
            cards[i] = card.AddComponent<Button>();
            locks[i] = MenuUi.Box(scene, "Lock", card.Transform, MenuUi.TopRight, new Vector2(-8f, 8f), new Vector2(44f, 44f), Palette.UiLock, MenuContent.Lock);
            locks[i].GetComponent<Image>()!.raycastTarget = false;
            locks[i].SetActive(false);
        }

        var scroller = viewport.AddComponent<ScrollerHandler>(s =>
        {
            s.panel = panel;
            s.btn = cards;
            s.locks = locks;
            s.centre = centre.GetComponent<RectTransform>();
            // Nothing writes "Unlocked": the strip follows the levels the player has really opened.
            s.unlockedKey = ProgressKeys.UnlockedLevels;
        });
        var scroll = viewport.AddComponent<ScrollRect>(r => { r.content = panel; r.horizontal = true; });
        scroll.onBeginDrag.AddCall(scroller, nameof(ScrollerHandler.StartDrag));
        scroll.onEndDrag.AddCall(scroller, nameof(ScrollerHandler.EndDrag));
    }
}
