/*
 * Builds a small level-selection strip in a test world and checks how ScrollerHandler moves it.
 * Build lays out evenly spaced buttons on a panel, hands them to the handler and starts the world,
 * so by the time it returns the handler has already measured the buttons once. Each test then
 * steps the engine by a chosen time and reads the panel's anchored x, the nearest button's index
 * or the lock marks. The blend per step is 5 times the frame time, so the step length decides
 * whether the panel lands or only approaches.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Menus;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Menus;

public class ScrollerHandlerTests
{
    /// <summary>A panel of <paramref name="count"/> buttons <paramref name="spacing"/> apart; button 0 is on the centre
    /// marker while the panel's anchored x is 0.</summary>
    private static (MenuWorld w, ScrollerHandler scroller, RectTransform panel, GameObject[] locks) Build(
        float spacing, float panelX, int count = 5, Action<MenuWorld>? before = null)
    {
        var w = new MenuWorld();
        // Runs ahead of Start, so that a test can put progress into the store before the handler
        // reads it.
        before?.Invoke(w);
        ScrollerHandler? scroller = null;
        RectTransform? panel = null;
        var locks = new GameObject[count];
        w.Start(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var centre = s.CreateObject("Centre", canvas.Transform).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
            var p = s.CreateObject("Panel", canvas.Transform);
            panel = p.AddComponent<RectTransform>();
            panel.anchoredPosition = new Vector2(panelX, 40);
            var buttons = new Button[count];
            for (int i = 0; i < count; i++)
            {
                var b = s.CreateObject($"Level{i + 1}", p.Transform);
                b.AddComponent<RectTransform>().anchoredPosition = new Vector2(i * spacing, 0);
                buttons[i] = b.AddComponent<Button>();
                locks[i] = s.CreateObject("Lock", b.Transform);
                // Locks begin hidden, so a lock found active later was switched on by the handler.
                locks[i].SetActive(false);
            }
            scroller = s.CreateObject("Scroller").AddComponent<ScrollerHandler>(c =>
            {
                c.panel = panel;
                c.btn = buttons;
                c.locks = locks;
                c.centre = centre;
            });
        }, withAdManager: false);
        return (w, scroller!, panel!, locks);
    }

    [Fact]
    public void Snap_UsesTheTruncatedSpacing_AndLandsOnTheNearestButtonAfterALongFrame()
    {
        // With the panel at -480 the buttons lie at -480, -229.3, 21.4, 272.1 and 522.8 from the
        // centre, so button 2 is nearest. Its target is -2 x 250 = -500; the untruncated spacing
        // would give -501.4.
        var (w, scroller, panel, _) = Build(250.7f, -480f);
        Assert.Equal(250, scroller.BtnDistance);
        Assert.Equal(2, scroller.MinButtonNum);

        // Raises the cap on frame time so that the 0.2 s step counts in full: 5 x 0.2 = 1, a blend
        // that reaches the target in one step.
        w.Engine.Time.maximumDeltaTime = 1f;
        w.Engine.Step(0.2f);

        Assert.Equal(-500f, panel.anchoredPosition.X);
        Assert.Equal(40f, panel.anchoredPosition.Y);
    }

    [Fact]
    public void Snap_MovesPartWayInAShortFrame()
    {
        var (w, _, panel, _) = Build(100f, -180f);
        // Read after Build, because starting the world may already have moved the panel from -180.
        // Were it still there, the step would take it to -182.
        float before = panel.anchoredPosition.X;

        w.Engine.Step(0.02f);

        // Blend factor 5 x 0.02 = 0.1 toward the target −200.
        Assert.Equal(before + (-200f - before) * 0.1f, panel.anchoredPosition.X, 3);
    }

    [Fact]
    public void Snap_OnATie_TakesTheHigherIndex()
    {
        var (_, scroller, panel, _) = Build(100f, -50f);
        // The first frame measured the tie before moving: buttons 0 and 1 are both 50 from the centre.
        Assert.Equal(1, scroller.MinButtonNum);
        // The panel has left -50 although no test step has run: the handler's own first frame
        // moved it after choosing the index.
        Assert.NotEqual(-50f, panel.anchoredPosition.X);
    }

    [Fact]
    public void WhileDragging_ThePanelIsLeftAlone_AndSnapsAgainOnRelease()
    {
        var (w, scroller, panel, _) = Build(100f, -30f);
        scroller.StartDrag();
        // At -310 button 3 is only 10 from the centre. The index keeps following the panel during
        // a drag, while the snap toward -300 waits for EndDrag.
        panel.anchoredPosition = new Vector2(-310f, 40f);
        w.Frames(10);
        Assert.Equal(-310f, panel.anchoredPosition.X);
        Assert.Equal(3, scroller.MinButtonNum);

        scroller.EndDrag();
        w.Engine.Time.maximumDeltaTime = 1f;
        w.Engine.Step(0.2f);
        Assert.Equal(-300f, panel.anchoredPosition.X);
    }

    [Theory]
    [InlineData(null, new[] { false, true, true, true, true })]
    [InlineData(2, new[] { false, false, false, true, true })]
    public void LockMarks_ShowPastTheUnlockedEntry(int? unlocked, bool[] shown)
    {
        // Lock i shows when i is greater than the stored entry: with 2, locks 3 and 4 show. With
        // no entry only button 0 is free of its lock, as if 0 were stored.
        var (_, _, _, locks) = Build(100f, 0f, before: w =>
        {
            if (unlocked is int u)
            {
                w.Store.SetInt(ProgressKeys.Unlocked, u);
            }
        });
        Assert.Equal(shown, locks.Select(l => l.ActiveSelf));
    }
}
