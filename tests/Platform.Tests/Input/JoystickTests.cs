/*
 * Checks the on-screen joystick by handing it pointer events directly, with no canvas or real
 * touches. Rig builds an InputRig plus a scene holding one stick, and At places a pointer by its
 * offset from the stick's centre. A pointer must go down inside the circle to take the stick;
 * after that its drags write two virtual axes, which the tests read back without stepping a frame.
 */
using System.Numerics;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.Tests.Input;

public class JoystickTests
{
    private static readonly Vector2 Centre = new(200f, 500f);

    private static (InputRig rig, Joystick stick) Rig()
    {
        var rig = new InputRig();
        // Filled in by the scene callback, which has run by the time CreateScene returns.
        Joystick stick = null!;
        rig.Engine.CreateScene("Stick", s =>
            stick = s.CreateObject("Joystick").AddComponent<Joystick>(j =>
            {
                j.CenterCanvas = Centre;
                j.RadiusCanvas = 100f;
            }));
        return (rig, stick);
    }

    private static PointerData At(int id, float dx, float dy) => new(id, Centre + new Vector2(dx, dy));

    /// <summary>
    /// Offsets are divided by the radius of 100 after clamping: (-300, -300) is pulled back to
    /// (-70.71, -70.71) and reads (-0.7071, 0.7071). The dead zone only cuts off and does not
    /// rescale, so 50 reads a plain 0.5; (6, -6) has length 8.5, under the limit of 10.
    /// </summary>
    [Theory]
    // Canvas y grows downwards, so dragging up reads positive.
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -80f, 0f, 0.8f)]
    [InlineData(-30f, 40f, -0.3f, -0.4f)]
    // Past the rim the handle stays on the circle.
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(-300f, -300f, -0.7071f, 0.7071f)]
    // Inside the dead zone (a tenth of the radius) the stick reads centred.
    [InlineData(6f, -6f, 0f, 0f)]
    public void Joystick_Drag_SetsAxesClampedToTheCircle(float dx, float dy, float h, float v)
    {
        var (rig, stick) = Rig();
        stick.OnPointerDown(At(3, 0f, 0f));
        stick.OnDrag(At(3, dx, dy));

        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.Equal(h, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(v, rig.Input.GetAxis("Vertical"), 3);
        Assert.True(stick.HandleOffsetCanvas.Length() <= 100.001f);
    }

    [Fact]
    public void Joystick_EmptyUpEvent_ReleasesToZero()
    {
        var (rig, stick) = Rig();
        stick.OnPointerDown(At(1, 0f, 0f));
        stick.OnDrag(At(1, 70f, -70f));

        // An up event with no pointer in it releases whoever holds the stick, unlike an up from
        // some other real pointer, which is ignored.
        stick.OnPointerUp(PointerData.Empty);

        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
        Assert.Equal(Vector2.Zero, stick.HandleOffsetCanvas);
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"));
        // Released, the old pointer's drags no longer move it.
        stick.OnDrag(At(1, 70f, 0f));
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void Joystick_FollowsOnlyThePointerThatTookIt()
    {
        var (_, stick) = Rig();
        // Taking the stick already moves it: 10 of 100 reads 0.1 before any drag, since (10, 10)
        // has length 14.1 and is past the dead zone.
        stick.OnPointerDown(At(1, 10f, 10f));
        stick.OnPointerDown(At(2, 0f, 0f));
        stick.OnDrag(At(2, -90f, 0f));
        Assert.Equal(1, stick.PointerId);
        Assert.Equal(0.1f, stick.Horizontal, 3);

        stick.OnPointerUp(At(2, 0f, 0f));
        Assert.True(stick.IsHeld);
        stick.OnPointerUp(At(1, 0f, 0f));
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
    }

    /// <summary>
    /// One unit beyond the radius of 100 is a miss, and dragging inside afterwards does not take
    /// the stick.
    /// </summary>
    [Fact]
    public void Joystick_PointerDownOutsideTheCircle_IsIgnored()
    {
        var (_, stick) = Rig();
        stick.OnPointerDown(At(1, 101f, 0f));
        stick.OnDrag(At(1, 50f, 0f));
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void Joystick_WritesTheAxesItIsToldTo_AndHidingItReleases()
    {
        var rig = new InputRig();
        Joystick stick = null!;
        rig.Engine.CreateScene("Stick", s =>
            stick = s.CreateObject("Joystick").AddComponent<Joystick>(j =>
            {
                j.CenterCanvas = Centre;
                j.horizontalAxisName = "Turn";
                j.verticalAxisName = "Throttle";
            }));
        stick.OnPointerDown(At(1, 0f, 0f));
        stick.OnDrag(At(1, 0f, -100f));
        Assert.Equal(1f, rig.Input.GetAxis("Throttle"));
        Assert.Equal(0f, rig.Input.GetAxis("Vertical"));

        // Hiding the stick zeroes its axis at once, with no frame between, so a stick hidden while
        // held cannot leave the throttle on. While hidden it takes no new pointer either.
        stick.gameObject.SetActive(false);
        Assert.Equal(0f, rig.Input.GetAxis("Throttle"));
        stick.OnPointerDown(At(1, 0f, 0f));
        Assert.False(stick.IsHeld);
    }
}
