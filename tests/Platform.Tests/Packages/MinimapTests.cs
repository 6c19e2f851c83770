/*
 * Checks the minimap from world position to drawn icon: the controller turns positions into map
 * coordinates and lists the items, and the view draws an icon for those visible and in range. Make
 * builds a scene with a player item, a controller following it and a 200 x 200 panel, then runs
 * one frame. The player is an item too, so expected item and icon counts include it. Tests add or
 * change items and step frames before reading the view, while the controller is often read with no
 * frame between.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.Packages;

public sealed class MinimapTests
{
    /// <summary>
    /// Holds the scene's parts for one test. The null! fields are filled by Make while the scene is
    /// being created, so use a Rig only through Make.
    /// </summary>
    private sealed class Rig
    {
        public Engine Engine = new();
        public Scene Scene = null!;
        public GameObject Player = null!;
        public MinimapController Controller = null!;
        public MinimapView View = null!;

        public void Frames(int n) => Engine.StepFrames(n, 1f / 60f);

        public MinimapItem Item(string kind, Vector3 at, Color colour, bool onTop = false)
        {
            var go = Scene.CreateObject(kind);
            // Set before the component is added, so the item is already in place when it joins the
            // map.
            go.Transform.Position = at;
            return go.AddComponent<MinimapItem>(m => { m.kind = kind; m.color = colour; m.onTop = onTop; });
        }
    }

    private static Rig Make(bool rotate = false)
    {
        var rig = new Rig();
        rig.Scene = rig.Engine.CreateScene("Map", s =>
        {
            rig.Player = s.CreateObject("Robot");
            rig.Player.AddComponent<MinimapItem>(m => { m.kind = "Player"; m.onTop = true; m.color = Color.White; });
            rig.Controller = s.CreateObject("MapController").AddComponent<MinimapController>(c =>
            {
                c.target = rig.Player.Transform;
                // A range of 100 over a panel reaching 100 from its centre makes one world unit
                // equal one panel unit, which keeps expected icon positions easy to read.
                c.range = 100f;
                c.rotateWithTarget = rotate;
            });
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = s.CreateObject("MiniMap", canvas.Transform);
            panel.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
            panel.AddComponent<RectMask>();
            // Needs the controller, so the controller's object has to be created earlier in this
            // callback.
            rig.View = panel.AddComponent<MinimapView>(v => v.controller = rig.Controller);
        });
        rig.Frames(1);
        return rig;
    }

    [Fact]
    public void Controller_CentresOnItsTarget_AndPlacesPointsOnTheMap()
    {
        var rig = Make();
        rig.Player.Transform.Position = new Vector3(10, 0, 20);

        // No frame has run since the move, so the centre has to be read from the target live.
        Assert.Equal(new Vector3(10, 0, 20), rig.Controller.Centre);
        // (60 - 10) / 100 = 0.5 and (-30 - 20) / 100 = -0.5; the height of 5 plays no part. The
        // next point is 110 away on Z, beyond the range.
        Assert.True(rig.Controller.ToMap(new Vector3(60, 5, -30), out var map));
        Assert.Equal(new Vector2(0.5f, -0.5f), map);
        Assert.False(rig.Controller.ToMap(new Vector3(10, 0, 130), out _));
    }

    [Fact]
    public void TurningMap_PutsTheTargetsForwardUp_AndItsRightToTheRight()
    {
        var rig = Make(rotate: true);
        rig.Player.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Points are taken from the target's own axes, so the test holds whichever way a positive
        // yaw turns. At 50 of 100 units they land at 0.5.
        var ahead = rig.Player.Transform.Forward * 50f;
        var right = rig.Player.Transform.Right * 50f;

        rig.Controller.ToMap(ahead, out var up);
        rig.Controller.ToMap(right, out var side);

        Assert.Equal(0f, up.X, 4);
        Assert.Equal(0.5f, up.Y, 4);
        Assert.Equal(0.5f, side.X, 4);
        Assert.Equal(0f, side.Y, 4);
    }

    [Fact]
    public void Items_AreOnTheMapWhileActive_HiddenOnesStay_RemovedOnesGoAtOnce()
    {
        var rig = Make();
        var enemy = rig.Item("Zombie", new Vector3(5, 0, 5), Color.Black);
        var car = rig.Item("TrafficCar", new Vector3(-5, 0, 5), Color.White);
        Assert.Equal(3, rig.Controller.Items.Count);

        // Hiding only clears Visible; the item stays listed. Deactivating its object, further
        // down, takes it off the list with no frame in between.
        car.Hide();
        Assert.Contains(car, rig.Controller.Items);
        Assert.False(car.Visible);
        car.Show();
        Assert.True(car.Visible);

        car.gameObject.SetActive(false);
        Assert.DoesNotContain(car, rig.Controller.Items);
        car.gameObject.SetActive(true);
        Assert.Contains(car, rig.Controller.Items);

        enemy.Remove();
        Assert.DoesNotContain(enemy, rig.Controller.Items);
        // The item leaves the list inside Remove, but the component is looked for only after a
        // frame has run.
        rig.Frames(1);
        Assert.Null(enemy.gameObject.GetComponent<MinimapItem>());

        rig.Engine.Destroy(car.gameObject);
        rig.Frames(1);
        Assert.DoesNotContain(car, rig.Controller.Items);
    }

    [Fact]
    public void View_DrawsVisibleItemsInRange_ThePlayersLast_AtTheirMapPlaces()
    {
        var rig = Make();
        var red = new Color(1, 0, 0, 1);
        var grey = new Color(0.5f, 0.5f, 0.5f, 1);
        rig.Item("Zombie", new Vector3(50, 0, 50), red);
        // In range but hidden, while the tank is visible but out of range at 500. Neither may be
        // drawn, which leaves the zombie and the player.
        rig.Item("TrafficCar", new Vector3(-50, 0, 0), grey).Hide();
        rig.Item("Tank", new Vector3(500, 0, 0), red);

        rig.Frames(1);

        Assert.Equal(2, rig.View.DrawnCount);
        var enemy = rig.View.Icons[0];
        var player = rig.View.Icons[1];
        Assert.Equal(red, enemy.color);
        // Half the range ahead and to the right: a quarter of the panel up and right of its centre (y down).
        Assert.Equal(new Vector2(50, -50), enemy.rectTransform!.anchoredPosition);
        Assert.Equal(Color.White, player.color);
        Assert.Equal(Vector2.Zero, player.rectTransform!.anchoredPosition);
        // Neither item was given a size, so the larger player icon is the view's own choice.
        Assert.True(player.rectTransform.sizeDelta.X > enemy.rectTransform.sizeDelta.X);
    }

    [Fact]
    public void View_ReusesItsIcons_AndSwitchesOffTheUnusedOnes()
    {
        var rig = Make();
        var items = Enumerable.Range(0, 5).Select(i => rig.Item("Zombie", new Vector3(i * 10, 0, 0), Color.White)).ToList();
        rig.Frames(1);
        int made = rig.View.Icons.Count;

        items[0].Remove();
        items[1].Hide();
        // Of five items one is removed and one hidden, so three remain, plus the player: 4 drawn.
        // The spare icons are switched off and kept, so the total does not change.
        rig.Frames(3);

        Assert.Equal(made, rig.View.Icons.Count);
        Assert.Equal(4, rig.View.DrawnCount);
        Assert.Equal(4, rig.View.Icons.Count(i => i.enabled));
    }

    [Fact]
    public void ItemsComingIntoView_MidFight_MakeNoIcon()
    {
        // A map through the same steps first: the code they run is compiled before anything is measured.
        Assert.Equal(8, IntoView(Make(), out _));
        Assert.Equal(8, IntoView(Make(), out long allocated));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Brings seven far-off items into view within one frame and reports how many icons were drawn
    /// and how many bytes that frame allocated.
    /// </summary>
    private static int IntoView(Rig rig, out long allocated)
    {
        // Items the level holds, and one that joins later, all out of range: their icons are made hidden as they join.
        var items = Enumerable.Range(0, 6).Select(i => rig.Item("Zombie", new Vector3(500 + i, 0, 0), Color.White)).ToList();
        rig.Engine.PrepareForPlay(rig.Scene);
        rig.Frames(1);
        items.Add(rig.Item("Tank", new Vector3(600, 0, 0), Color.White));
        rig.Frames(2);
        // Only the player is in range so far.
        Assert.Equal(1, rig.View.DrawnCount);
        Assert.Equal(1, rig.View.Icons.Count(i => i.enabled));

        // Then the fight comes to them: every one in view at once, with the player.
        foreach (var (item, i) in items.Select((item, i) => (item, i)))
        {
            item.transform.Position = new Vector3(i * 10, 0, 5);
        }
        // Read after the loop above, whose LINQ allocates, so that only the frame is measured. The
        // counter covers this thread alone, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(1);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return rig.View.DrawnCount;
    }

    [Fact]
    public void EnemiesWaitingInAPool_HaveTheirIconsMadeAsThePoolIsFilled()
    {
        // A later wave's enemies wait in the pool, made as the level starts: their icons are made then, hidden.
        var rig = Make();
        var zombie = new Template("Zombie", s =>
        {
            var go = s.CreateObject("Zombie");
            go.Transform.Position = new Vector3(500, 0, 0);
            go.AddComponent<MinimapItem>(m => m.kind = "Zombie");
            return go;
        }) { Reusable = true };
        TemplatePool.Of(rig.Scene).Prepare(zombie, 5);
        rig.Frames(1);

        // Five pooled zombies and the player. The zombies stand 500 away, so only the player's
        // icon is switched on.
        Assert.Equal(6, rig.View.Icons.Count);
        Assert.Equal(1, rig.View.Icons.Count(i => i.enabled));
    }
}
