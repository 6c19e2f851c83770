/*
 * Tests the car's twin guns and its wreck on a small level fixture instead of the full scene.
 * CarInPlay adds a PlayerCarController with marker templates to the fixture's car, places and
 * activates the car, and runs one frame. The tests then call FireBullet or set the player's health
 * directly and count the markers by name. Since the templates create bare objects, what is counted
 * comes from the controller alone.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Tests.Level;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Tests.Forms;

public class CarGunsTests
{
    private static readonly Vector3 LeftMuzzle = new(-0.55f, 1.6f, 1.2f);
    private static readonly Vector3 RightMuzzle = new(0.55f, 1.6f, 1.2f);

    /// <summary>A level whose car has two muzzles and guns that copy named markers; the car is in play.</summary>
    private static (LevelFixture level, PlayerCarController guns) CarInPlay(int muzzles = 2)
    {
        // Assigned inside the Extend callback, which must have run by the time the tuple is
        // returned.
        PlayerCarController guns = null!;
        var level = new LevelFixture(new LevelSetup
        {
            Extend = (scene, gm, _) =>
            {
                var car = gm.carPlayer!;
                var points = new Transform?[muzzles];
                for (int i = 0; i < muzzles; i++)
                {
                    var m = scene.CreateObject($"Muzzle{i}", car.Transform);
                    // The first muzzle goes left and any other right, so the offsets suit one or
                    // two muzzles; a third would sit on top of the second.
                    m.Transform.LocalPosition = i == 0 ? LeftMuzzle : RightMuzzle;
                    points[i] = m.Transform;
                }
                guns = car.AddComponent<PlayerCarController>(p =>
                {
                    p.player_Bullet = new Template("CarBullet", s => s.CreateObject("CarBullet"));
                    p.bulletEffect = new Template("CarFlash", s => s.CreateObject("CarFlash"));
                    p.deadPlayer = new Template("CarWreck", s => s.CreateObject("CarWreck"));
                    p.bullets_spawnPoints = points;
                });
            },
        });
        // A position away from the origin and a quarter turn make the muzzles' world positions
        // differ from their local offsets, so a controller that ignored the car's transform would
        // fail.
        level.Gm.carPlayer!.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 5f), MathUtil.FromEuler(0f, 90f, 0f));
        level.Gm.carPlayer.SetActive(true);
        level.Frames(1);
        return (level, guns);
    }

    /// <summary>
    /// Objects already marked for removal are left out, so a flash counts as gone as soon as its
    /// removal is asked for.
    /// </summary>
    private static List<GameObject> Named(LevelFixture level, string name) =>
        [.. level.Engine.ActiveScene.AllObjects.Where(o => o.IsAlive && !o.IsRemovalPending && o.Name == name)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FireBullet_FiresOneVolleyFromBothGuns_WhateverTheValue(bool val)
    {
        var (level, guns) = CarInPlay();
        guns.FireBullet(val);

        var car = level.Gm.carPlayer!.Transform;
        var bullets = Named(level, "CarBullet");
        Assert.Equal(2, bullets.Count);
        // The order matters here: the left gun's bullet must be created before the right one's.
        Assert.Equal(car.TransformPoint(LeftMuzzle), bullets[0].Transform.Position);
        Assert.Equal(car.TransformPoint(RightMuzzle), bullets[1].Transform.Position);
        // Both bullets fly the car's way: +X for a car turned 90 degrees.
        Assert.All(bullets, b => Assert.True(Vector3.Dot(b.Transform.Forward, Vector3.UnitX) > 0.999f));
        Assert.Equal(2, Named(level, "CarFlash").Count);

        // No cooldown: each call is a volley.
        guns.FireBullet(val);
        Assert.Equal(4, Named(level, "CarBullet").Count);
        // The two steps bracket a flash life of one second: all four are there at 0.95 s and none
        // at 1.05 s.
        level.Step(0.95f);
        Assert.Equal(4, Named(level, "CarFlash").Count);
        level.Step(0.1f);
        Assert.Empty(Named(level, "CarFlash"));
    }

    [Fact]
    public void FireBullet_WithOneMuzzle_LogsOnceAndFiresNothing()
    {
        var (level, guns) = CarInPlay(muzzles: 1);
        guns.FireBullet(true);
        guns.FireBullet(true);
        Assert.Empty(Named(level, "CarBullet"));
        // Two calls, one line: the warning is not repeated for each shot.
        Assert.Single(level.Engine.Log.Lines, l => l.Text.Contains("needs two muzzles", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-3f, true)]
    [InlineData(0.5f, false)]
    public void Car_LeavesOneWreckAndIsRemoved_OnlyWhenHealthIsGone(float health, bool wrecked)
    {
        var (level, _) = CarInPlay();
        var car = level.Gm.carPlayer!;
        level.Gm.playerHealth = health;
        // Several frames are run so that a controller that left a wreck on each frame would show
        // more than one.
        level.Frames(3);
        Assert.Equal(!wrecked, car.IsAlive);
        var wrecks = Named(level, "CarWreck");
        Assert.Equal(wrecked ? 1 : 0, wrecks.Count);
        if (wrecked)
        {
            Assert.Equal(new Vector3(5f, 0f, 5f), wrecks[0].Transform.Position);
            Assert.Equal(90f, wrecks[0].Transform.EulerAngles.Y, 2);
        }
    }
}
