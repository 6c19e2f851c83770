/*
 * Builds the story scene as four view objects that share one street, one music source and one
 * typing sound. Build creates the empty views first, has a builder fill each with a camera, props
 * and a story canvas, and then puts on each view the stage component that knows what to show next.
 * Control passes along the chain from city to ship to inner view to attack, which ends at the
 * loading panel. Only the first view is left active, so the story starts there.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Menus;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The opening story in four stages, each a view of the city with its own camera, objects and typed text: the city at
/// peace, the ship arriving, the ship's inner view, and the attack; then the main menu's loading panel. Each stage's
/// component switches to the next view when its wait is over, and every stage has a "skip" button to the main menu.
/// </summary>
public static class StoryScene
{
    public const string Name = SceneNames.Story;

    /// <summary>Seconds between typed characters: each stage's text is typed well within its wait.</summary>
    public const float TypingDelay = 0.06f;

    /// <summary>
    /// Length matters in these four texts: at 0.06 seconds a character the 131 characters here take
    /// about 7.9 seconds, and the 152 of AttackText, the longest, about 9.1. A longer text has to
    /// fit the wait of its stage.
    /// </summary>
    public const string CityLifeText =
        "Ironshift City. Robots build it, people live in it, and for fifty years its streets have known nothing worse than traffic and rain.";
    public const string ShipText =
        "Then, one evening, the sky went dark. Something vast came down through the clouds and stopped above the towers.";
    public const string InnerViewText =
        "Inside, the invaders watched the lights below. They had come for the city's machines, and they meant to take every one.";
    public const string AttackText =
        "The attack began at nightfall. Their walkers marched on every street. But one machine was built to change: robot, beast or car. It is time to IRONSHIFT.";

    private static readonly Color DaySky = Color.FromHex(0x9DB8CF);
    private static readonly Color DuskSky = Color.FromHex(0x3B3550);
    private static readonly Color NightSky = Color.FromHex(0x120F1E);
    /// <summary>
    /// Far enough to the side that the room and the street do not show up in each other's views.
    /// </summary>
    private static readonly Vector3 InsideShip = new(600f, 0f, 0f);

    /// <summary>Where the first stage's camera stands.</summary>
    public static readonly Vector3 CityLifeEye = new(8.6f, 8.5f, -34f);

    /// <summary>
    /// The order counts: views before the stages that refer to them, canvases before BindSkip looks
    /// for their buttons, and the switching off at the end.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        if (GameScenes.IndexOf(engine, GameScenes.MainMenu) != StoryStages.SkipSceneIndex)
        {
            // The skip buttons load the main menu by its index; a build list that moved it would skip somewhere else.
            throw new InvalidOperationException($"the story's skip loads build index {StoryStages.SkipSceneIndex}, which must be '{GameScenes.MainMenu}'");
        }
        AdManagerObject.AddIfMissing(scene);
        var light = RenderSettings.Of(scene);
        // Fog and ambient light belong to the scene, not to a view, so this one dusk setting is
        // made for all four stages; only the cameras get a sky colour of their own.
        light.FogColor = DuskSky;
        light.AmbientColor = new Color(0.36f, 0.38f, 0.48f);

        // The street has no view as its parent and so stays in place when the stages switch views.
        // The fixed seed gives the same street on every build.
        MenuBackdrop.Street(scene, null, seed: 3);
        // Kept outside the views as well, so the music plays on through the switches.
        scene.CreateObject("StoryMusic").AddComponent<AudioSource>(a => { a.clip = MenuContent.StoryMusic; a.channel = AudioChannel.Music; a.loop = true; a.volume = 0.6f; });
        // One source serves the typewriters of all four views, which works because the views are
        // shown one after another. It stays silent until a typewriter uses it.
        var typing = scene.CreateObject("Typing").AddComponent<AudioSource>(a => { a.playOnAwake = false; a.volume = 0.5f; });

        var cityLife = scene.CreateObject("CityLife");
        var shipComing = scene.CreateObject("SpaceShipComing");
        var innerView = scene.CreateObject("InnerView");
        var attack = scene.CreateObject("Attack");
        // On a canvas of its own, outside the views, so the panel does not depend on which view is
        // active. It loads the same scene index as the skip buttons.
        var loadingCanvas = MenuUi.Canvas(scene, "LoadingCanvas", 10);
        var loadingPanel = LoadingScene.AddLoadingPanel(scene, loadingCanvas.Transform, "loadingpanel", StoryStages.SkipSceneIndex, MenuContent.LoadingPictures[0]);

        // Each builder returns its story panel, which the stage component of that view receives
        // below.
        var cityText = BuildCityLife(scene, cityLife.Transform, typing);
        var shipPanel = BuildShipComing(scene, shipComing.Transform, typing);
        var innerPanel = BuildInnerView(scene, innerView.Transform, typing);
        var attackPanel = BuildAttack(scene, attack.Transform, typing);

        // Each stage waits from its own first activation, so each sits on the view that the stage before switches on.
        var s1 = cityLife.AddComponent<nextsceneforspaceshipcoming>(s => { s.CityLife = cityLife; s.SpaceShipComing = shipComing; s.text = cityText; });
        var s2 = shipComing.AddComponent<nextsceneforspaceshipinnerview>(s => { s.InnerView = innerView; s.SpaceshipComing = shipComing; s.panel = shipPanel; });
        var s3 = innerView.AddComponent<nextsceneforattack>(s => { s.Attack = attack; s.InnerView = innerView; s.panel = innerPanel; });
        // The last stage has no next view; it gets the loading panel instead.
        var s4 = attack.AddComponent<nextsceneFormainmenu>(s => { s.loadingpanel = loadingPanel; s.panel = attackPanel; });
        BindSkip(cityLife, s1);
        BindSkip(shipComing, s2);
        BindSkip(innerView, s3);
        BindSkip(attack, s4);

        // The city view is left on and so becomes the first stage. The others, and the loading
        // panel, wait for the stage before them to show them.
        shipComing.SetActive(false);
        innerView.SetActive(false);
        attack.SetActive(false);
        loadingPanel.SetActive(false);
    }

    /// <summary>
    /// "skip" is used twice: as the name of the button made by StoryCanvas and as the name of the
    /// method called on the stage. Both are plain strings, so the compiler does not notice a rename
    /// of either one, and a view without the button fails here with a null reference.
    /// </summary>
    private static void BindSkip(GameObject view, Component stage) =>
        view.Transform.FindDeep("skip")!.GameObject.GetComponent<Button>()!.AddClickCall(stage, "skip");

    /// <summary>The view's canvas with its story panel (typed text) and its skip button; returns the panel.</summary>
    private static GameObject StoryCanvas(Scene scene, Transform view, string panelName, string text, AudioSource typing)
    {
        // Named after its view, for example "CityLifeCanvas".
        var canvas = MenuUi.Canvas(scene, view.Name + "Canvas", 1, view);
        var panel = MenuUi.Box(scene, panelName, canvas.Transform, MenuUi.BottomCentre, new Vector2(0f, -40f), new Vector2(1000f, 170f), Color.White, MenuContent.Panel);
        panel.AddComponent<Panel>();
        // 940 by 140 inside the 1000 by 170 panel leaves a margin of 30 at the sides and 15 above
        // and below.
        var box = MenuUi.Box(scene, "StoryText", panel.Transform, MenuUi.Middle, Vector2.Zero, new Vector2(940f, 140f));
        // The Text is made without content; the full string goes to the typewriter on the same
        // object.
        box.AddComponent<Text>(t => { t.fontSize = 28; t.alignment = TextAlignment.MiddleLeft; t.color = Palette.UiIcon; t.shadow = true; });
        box.AddComponent<TypeWritterEffect>(t => { t.FullText = text; t.delay = TypingDelay; t.asource = typing; t.aclip = MenuContent.TypeSound; });
        // A child of the canvas and not of the panel, so it sits in the top right corner whatever
        // happens to the panel.
        MenuUi.Hint(MenuUi.Button(scene, "skip", canvas.Transform, MenuUi.TopRight, new Vector2(-30f, 70f), MenuUi.SmallButton, "Skip  >>", fontSize: 26), FocusRoles.Skip);
        return panel;
    }

    private static GameObject BuildCityLife(Scene scene, Transform view, AudioSource typing)
    {
        // Up at a first-floor window over the pavement, clear of the walkers below it, the cars in the
        // road and the tree crowns and lamps along the kerb: nothing passes through the picture's eye.
        MenuBackdrop.Camera(scene, "CityLifeCamera", view, CityLifeEye, new Vector3(-3f, 2.5f, 12f), DaySky);
        // Cars alternate between two lanes. Odd ones drive north from z = -30, -2 and 26, even
        // ones south from 44, 16 and -12. That is 28 units between cars in a lane, and their equal
        // speed keeps the gap.
        for (int i = 0; i < 6; i++)
        {
            var car = Models.TrafficCar(scene, view, i);
            float lane = i % 2 == 0 ? -1.5f * Models.LaneWidth : 0.5f * Models.LaneWidth;
            bool north = i % 2 == 1;
            // A northbound car gets one more lane width here, 0.5 + 1 = 1.5, so the two lanes lie
            // at equal distances left and right of the centre line.
            car.Transform.LocalPosition = new Vector3(north ? lane + Models.LaneWidth : lane, 0f, north ? -44f + i * 14f : 44f - i * 14f);
            car.Transform.LocalEulerAngles = new Vector3(0f, north ? 0f : 180f, 0f);
            car.AddComponent<Drift>(d => { d.velocity = new Vector3(0f, 0f, north ? 9f : -9f); d.wrapDistance = 60f; });
        }
        // Four people on each pavement, 18 units apart, raised by the kerb's height. Those on the
        // left walk north and those on the right south, each turned the way it moves.
        for (int i = 0; i < 8; i++)
        {
            var person = Models.Civilian(scene, view, i);
            float side = i % 2 == 0 ? -1f : 1f;
            person.Transform.LocalPosition = new Vector3(side * (Models.RoadWidth / 2f + 1.8f), Models.CurbHeight, -36f + i * 9f);
            person.Transform.LocalEulerAngles = new Vector3(0f, side < 0 ? 0f : 180f, 0f);
            person.AddComponent<Drift>(d => { d.velocity = new Vector3(0f, 0f, side < 0 ? 1.3f : -1.3f); d.wrapDistance = 20f; });
        }
        var canvas = StoryCanvas(scene, view, "StoryPanel", CityLifeText, typing);
        return canvas;
    }

    private static GameObject BuildShipComing(Scene scene, Transform view, AudioSource typing)
    {
        // The camera stands near the ground and looks steeply up, from height 1.8 to 40, to where
        // the ship comes down.
        MenuBackdrop.Camera(scene, "ShipCamera", view, new Vector3(0f, 1.8f, -40f), new Vector3(0f, 40f, 30f), DuskSky, 65f);
        var ship = MenuContent.Spaceship(scene, view);
        // Starts at height 130 and sinks from there. This ship belongs to its view alone;
        // BuildAttack makes another one.
        ship.Transform.LocalPosition = new Vector3(0f, 130f, 40f);
        ship.AddComponent<Drift>(d => { d.velocity = new Vector3(0f, -3f, 0f); d.spin = 6f; d.wrapDistance = 75f; });
        return StoryCanvas(scene, view, "StoryPanel", ShipText, typing);
    }

    private static GameObject BuildInnerView(Scene scene, Transform view, AudioSource typing)
    {
        // A room inside the ship, far from the street; its window looks down on the city's glow.
        var room = scene.CreateObject("ShipInterior", view);
        // The view itself stands at the origin, so this local position is also the room's place in
        // the world; the camera below relies on that.
        room.Transform.LocalPosition = InsideShip;
        var wall = Materials.Solid(Color.FromHex(0x262B35));
        var trim = Materials.Glow(Color.FromHex(0x7CFF6B));
        // Box positions are centres: the floor's top comes out at -0.25 + 0.25 = 0 and the
        // ceiling's underside at 7, which the 7-high walls fill exactly.
        ModelKit.Box(scene, "Floor", room.Transform, wall, new Vector3(0f, -0.25f, 0f), new Vector3(24f, 0.5f, 24f));
        ModelKit.Box(scene, "Ceiling", room.Transform, wall, new Vector3(0f, 7.25f, 0f), new Vector3(24f, 0.5f, 24f));
        ModelKit.Box(scene, "BackWall", room.Transform, wall, new Vector3(0f, 3.5f, -12f), new Vector3(24f, 7f, 0.5f));
        ModelKit.Box(scene, "LeftWall", room.Transform, wall, new Vector3(-12f, 3.5f, 0f), new Vector3(0.5f, 7f, 24f));
        ModelKit.Box(scene, "RightWall", room.Transform, wall, new Vector3(12f, 3.5f, 0f), new Vector3(0.5f, 7f, 24f));
        ModelKit.Box(scene, "WindowFrame", room.Transform, wall, new Vector3(0f, 3.5f, 12f), new Vector3(24f, 7f, 0.5f));
        // No opening is cut: the wall behind is solid and this is a glowing slab on it. The wall's
        // inner face is at 11.75 and the slab reaches in to 11.6, so it stands out by 0.15 and is
        // not hidden.
        ModelKit.Box(scene, "Window", room.Transform, Materials.Glow(Color.FromHex(0xF3D99A)), new Vector3(0f, 3.6f, 11.7f), new Vector3(16f, 3.5f, 0.2f));
        ModelKit.Box(scene, "Stripe", room.Transform, trim, new Vector3(0f, 6.6f, -11.7f), new Vector3(23f, 0.2f, 0.2f));
        // Three places at x = -6, 0 and 6, each with a console, a tilted screen and a pilot behind
        // it. The pilots are not turned, so they face the window.
        for (int i = 0; i < 3; i++)
        {
            float x = -6f + i * 6f;
            ModelKit.Box(scene, "Console", room.Transform, wall, new Vector3(x, 0.6f, 7f), new Vector3(4f, 1.2f, 1.6f));
            ModelKit.Box(scene, "Screen", room.Transform, trim, new Vector3(x, 1.5f, 7.6f), new Vector3(3.4f, 1f, 0.1f), new Vector3(-20f, 0f, 0f));
            var pilot = Models.RobotShooter(scene, room.Transform);
            pilot.Transform.LocalPosition = new Vector3(x, 0f, 4.8f);
        }
        // The camera hangs under the view, not the room, so InsideShip is added to both its eye
        // and its target. It looks from the back left corner over the pilots to the window.
        MenuBackdrop.Camera(scene, "InnerViewCamera", view, InsideShip + new Vector3(-7f, 4.5f, -8f), InsideShip + new Vector3(0f, 2.5f, 8f), NightSky, 60f);
        return StoryCanvas(scene, view, "StoryPanel", InnerViewText, typing);
    }

    private static GameObject BuildAttack(Scene scene, Transform view, AudioSource typing)
    {
        MenuBackdrop.Camera(scene, "AttackCamera", view, new Vector3(-5f, 3f, -34f), new Vector3(2f, 10f, 20f), NightSky, 62f);
        var ship = MenuContent.Spaceship(scene, view);
        ship.Transform.LocalPosition = new Vector3(0f, 58f, 30f);
        // No velocity this time: the ship turns and bobs on the spot, and the beams below it can
        // stay fixed.
        ship.AddComponent<Drift>(d => { d.spin = 4f; d.bobHeight = 1.5f; d.bobRate = 0.15f; });
        MenuContent.Beam(scene, view, new Vector3(-10f, 54f, 24f), 54f);
        MenuContent.Beam(scene, view, new Vector3(12f, 54f, 36f), 54f);
        // The walkers form a slanted line, from x = -6, z = 18 to x = 6, z = 8. They are turned by
        // 180 degrees to match their movement towards the camera at z = -34.
        for (int i = 0; i < 5; i++)
        {
            var walker = Models.RobotShooter(scene, view);
            walker.Transform.LocalPosition = new Vector3(-6f + i * 3f, 0f, 18f - i * 2.5f);
            walker.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            walker.AddComponent<Drift>(d => { d.velocity = new Vector3(0f, 0f, -1.6f); d.wrapDistance = 30f; });
        }
        // The wrecks get no Drift and lie still on the street the walkers come down.
        Models.TrafficCarWreck(scene, view).Transform.LocalPosition = new Vector3(4f, 0f, -8f);
        Models.TrafficCarWreck(scene, view).Transform.LocalPosition = new Vector3(-5.5f, 0f, 6f);
        return StoryCanvas(scene, view, "StoryPanel", AttackText, typing);
    }
}
