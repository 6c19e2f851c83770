using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Scenes;

internal static partial class EnemyBuilders
{
    /// <summary>How far from the gunner its fuel drums stand: a hand's breadth clear of its hull, so that a drum shot
    /// from any side near the gunner's middle flies into it.</summary>
    private const float DrumRing = 1.7f;

    /// <summary>
    /// The ground gunner: main object "Enemy" on a kinematic body, its base and turret loose pieces that fall
    /// apart at its death, and a ring of fuel drums it sets down where it comes into play: only a drum sent into it
    /// can break its armour. Gunners and drums are both reusable: a drum lies in the street on its own (it outlives
    /// its gunner), so it is a copy of its own template that the gunner places, not a part of the gunner's tree.
    /// </summary>
    public static Template GroundGunner(EnemyTuning tuning)
    {
        var bullet = EnemyShots.GunnerBullet(tuning.GunnerBulletSpeed);
        var drum = FuelDrum(EnemyShots.Blast(0.8f));
        return new Template("GroundGunner", scene =>
        {
            var gunner = Models.GroundGunner(scene);
            gunner.Tag = EnemyTag;
            gunner.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 300f; });
            var hull = gunner.AddComponent<CapsuleCollider>(c => { c.radius = 1.2f; c.height = 2.6f; c.center = new Vector3(0, 1.3f, 0); });
            var world = PhysicsWorld.Of(scene);
            Piece(world, hull, gunner.Transform.Find("Base")!.GameObject, new Vector3(0, 0.6f, 0), new Vector3(2.2f, 1.2f, 2.2f), new Vector3(0, 2f, -1f), new Vector3(0.5f, 0, 0));
            Piece(world, hull, gunner.Transform.Find("Turret")!.GameObject, new Vector3(0, 0.4f, 0.1f), new Vector3(2.2f, 0.8f, 1.6f), new Vector3(1.5f, 6f, -2.5f), new Vector3(2f, 1f, 3f));
            gunner.AddComponent<Animator>(a => a.controller = Animations.GroundGunner);
            var (canvas, slider) = HealthBar(scene, gunner.Transform.Find("HealthBarAnchor")!, tuning.GunnerHealth, 1.8f);
            var muzzles = new Transform?[Models.GroundGunnerMuzzlePaths.Length];
            for (int i = 0; i < muzzles.Length; i++)
            {
                muzzles[i] = gunner.Transform.Find(Models.GroundGunnerMuzzlePaths[i]);
            }
            var turret = gunner.AddComponent<EnemyFireGrounded>(g =>
            {
                g.bullet = bullet;
                g.bulletSpawnLocation = muzzles;
                g.fireRate = tuning.GunnerFireRate;
                g.maxRange = tuning.GunnerRange;
                g.enemyHealth = tuning.GunnerHealth;
                g.mainCanvas = canvas;
                g.healthSlider = slider;
                g.destroyPoints = tuning.GunnerPoints;
                g.drum = drum;
                g.drumRing = new Vector3[tuning.GunnerDrums];
                for (int i = 0; i < g.drumRing.Length; i++)
                {
                    float angle = i * MathF.Tau / g.drumRing.Length;
                    g.drumRing[i] = new Vector3(MathF.Sin(angle) * DrumRing, 0, MathF.Cos(angle) * DrumRing);
                }
            });
            MapIcon(gunner, "GroundGunner");
            gunner.AddComponent<SpawnLocation>();
            return gunner;
        }) { Reusable = true, ReuseOldestFirst = true };
    }

    /// <summary>A piece that stays on the gunner while it lives and falls away at its death: a kinematic body whose
    /// box collider is off until then, and which never pushes against the hull it sits in.</summary>
    private static void Piece(PhysicsWorld world, Collider hull, GameObject piece, Vector3 centre, Vector3 size, Vector3 push, Vector3 spin)
    {
        piece.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 40f; });
        var box = piece.AddComponent<BoxCollider>(b => { b.size = size; b.center = centre; });
        box.enabled = false;
        world.IgnoreCollision(box, hull);
        piece.AddComponent<BurstPiece>(p => { p.push = push; p.spin = spin; });
    }

    /// <summary>A fuel drum, inert until the player's attack sends it flying; the contact hazard it then carries is
    /// on it from the start, switched off.</summary>
    private static Template FuelDrum(Template burst) => new("FuelDrum", scene =>
    {
        var drum = ModelKit.Root(scene, "FuelDrum", null);
        drum.Tag = "Box";
        ModelKit.Tube(scene, "Shell", drum.Transform, Materials.Solid(Palette.FireRed), new Vector3(0, 0.5f, 0), new Vector3(0.7f, 1f, 0.7f));
        ModelKit.Tube(scene, "Band", drum.Transform, Materials.Solid(Palette.MarkingYellow), new Vector3(0, 0.55f, 0), new Vector3(0.72f, 0.12f, 0.72f));
        // Light, so a kick or a shot sends it flying.
        drum.AddComponent<Rigidbody>(r => { r.mass = 0.08f; r.drag = 0.3f; });
        drum.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1f; c.center = new Vector3(0, 0.5f, 0); });
        var hazard = CombatParts.Hazard(drum);
        drum.AddComponent<HazardDrum>(d =>
        {
            d.explosion = burst;
            d.hazard = hazard;
            d.isPlayerAttack = CombatParts.IsPlayerAttack;
        });
        return drum;
    }) { Reusable = true };

    /// <summary>The tank: main object "EnemyTank" on a dynamic body the player's shots shove about.</summary>
    public static Template Tank(EnemyTuning tuning)
    {
        var rocket = EnemyShots.Rocket(tuning.RocketDamage);
        var blast = EnemyShots.Blast(2f);
        var wreck = EnemyShots.Wreck("TankWreck", Models.TankWreck);
        return new Template("Tank", scene =>
        {
            var tank = Models.Tank(scene);
            tank.Tag = TankTag;
            tank.AddComponent<Rigidbody>(r => { r.mass = 12f; r.drag = 2.5f; r.angularDrag = 4f; r.freezeRotation = true; });
            tank.AddComponent<BoxCollider>(b => { b.size = new Vector3(3.2f, 2.3f, 5.2f); b.center = new Vector3(0, 1.2f, 0); });
            tank.AddComponent<Animator>(a => a.controller = Animations.Tank);
            var (_, slider) = HealthBar(scene, tank.Transform.Find("HealthBarAnchor")!, tuning.TankHealth, 2.4f);
            tank.AddComponent<EnemyTank>(t =>
            {
                t.rocket = rocket;
                t.WeaponsPivot = [tank.Transform.Find(Models.TankMuzzlePath)!.GameObject];
                t.maxRange = tuning.TankRange;
                t.tankHealth = tuning.TankHealth;
                t.healthSlider = slider;
                t.blast = blast;
                t.fireRate = tuning.TankFireRate;
                t.destroyPoints = tuning.TankPoints;
                t.destroyedMesh = wreck;
            });
            MapIcon(tank, "Tank");
            tank.AddComponent<SpawnLocation>();
            return tank;
        }) { Reusable = true, ReuseOldestFirst = true };
    }
}
