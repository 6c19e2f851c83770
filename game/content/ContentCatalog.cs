using Ironshift.Platform.Core;

namespace Ironshift.Game.Content;

/// <summary>What kind of thing a catalog entry builds, for grouping the gallery into rows.</summary>
public enum ContentKind
{
    PlayerForm,
    Enemy,
    Person,
    Vehicle,
    Wreck,
    City,
    Projectile,
    Effect,
}

/// <summary>One builder of the catalog: a name, a kind and the call that builds it under a parent.</summary>
public sealed record ContentEntry(string Name, ContentKind Kind, Func<Scene, Transform?, GameObject> Build);

/// <summary>
/// Every model and effect builder by name, so that tools (the gallery scene, tests) can show or check them
/// all without knowing each builder's arguments. Effects are listed in their looping form, so a gallery keeps
/// showing them.
/// </summary>
public static class ContentCatalog
{
    /// <summary>All entries, grouped by kind in the order the gallery shows them.</summary>
    public static IReadOnlyList<ContentEntry> All { get; } = Build();

    /// <summary>The entry named <paramref name="name"/>, or null.</summary>
    public static ContentEntry? Find(string name) => All.FirstOrDefault(e => e.Name == name);

    /// <summary>Builds <paramref name="entry"/> and, when the model is animated, gives it its animator, so a gallery shows it moving.</summary>
    public static GameObject BuildAnimated(ContentEntry entry, Scene scene, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var root = entry.Build(scene, parent);
        if (Animations.ControllerFor(root.Name) is not null)
        {
            Animations.Attach(root);
        }
        return root;
    }

    /// <summary>The entries of one kind, in catalog order.</summary>
    public static IEnumerable<ContentEntry> OfKind(ContentKind kind) => All.Where(e => e.Kind == kind);

    private static List<ContentEntry> Build()
    {
        var list = new List<ContentEntry>
        {
            new("Robot", ContentKind.PlayerForm, (s, p) => Models.Robot(s, p)),
            new("Grolt", ContentKind.PlayerForm, (s, p) => Models.Beast(s, p)),
            new("PlayerCar", ContentKind.PlayerForm, (s, p) => Models.PlayerCar(s, p)),
            new("Transformation", ContentKind.PlayerForm, (s, p) => Models.Transformation(s, p)),

            new("RobotShooter", ContentKind.Enemy, (s, p) => Models.RobotShooter(s, p)),
            new("GroundGunner", ContentKind.Enemy, (s, p) => Models.GroundGunner(s, p)),
            new("Tank", ContentKind.Enemy, (s, p) => Models.Tank(s, p)),
            new("Zombie", ContentKind.Enemy, (s, p) => Models.Zombie(s, p)),
            new("Zombie1", ContentKind.Enemy, (s, p) => Models.Zombie(s, p, 1)),
        };
        for (int i = 0; i < Models.CivilianVariants; i++)
        {
            int v = i;
            list.Add(new($"Civilian{v}", ContentKind.Person, (s, p) => Models.Civilian(s, p, v)));
        }
        foreach (var kind in Enum.GetValues<TrafficCarKind>())
        {
            int v = (int)kind;
            list.Add(new($"TrafficCar{kind}", ContentKind.Vehicle, (s, p) => Models.TrafficCar(s, p, v)));
        }
        list.AddRange(
        [
            new("RobotWreck", ContentKind.Wreck, (s, p) => Models.RobotWreck(s, p)),
            new("PlayerCarWreck", ContentKind.Wreck, (s, p) => Models.PlayerCarWreck(s, p)),
            new("RobotShooterWreck", ContentKind.Wreck, (s, p) => Models.RobotShooterWreck(s, p)),
            new("GroundGunnerWreck", ContentKind.Wreck, (s, p) => Models.GroundGunnerWreck(s, p)),
            new("TankWreck", ContentKind.Wreck, (s, p) => Models.TankWreck(s, p)),
            new("TrafficCarWreck", ContentKind.Wreck, (s, p) => Models.TrafficCarWreck(s, p)),

            new("BuildingLow", ContentKind.City, (s, p) => Models.Building(s, p, 12f, 10f, 9f, Palette.FacadeBrick, 1)),
            new("BuildingMid", ContentKind.City, (s, p) => Models.Building(s, p, 14f, 14f, 22f, Palette.FacadeSand, 2)),
            new("BuildingTall", ContentKind.City, (s, p) => Models.Building(s, p, 16f, 14f, 40f, Palette.FacadeSlate, 3)),
            new("Road", ContentKind.City, (s, p) => Models.Road(s, p)),
            new("RoadCrosswalk", ContentKind.City, (s, p) => Models.Road(s, p, crosswalk: true)),
            new("RoadIntersection", ContentKind.City, (s, p) => Models.RoadIntersection(s, p)),
            new("Sidewalk", ContentKind.City, (s, p) => Models.Sidewalk(s, p)),
            new("StreetLamp", ContentKind.City, (s, p) => Models.StreetLamp(s, p)),
            new("Tree", ContentKind.City, (s, p) => Models.Tree(s, p)),
            new("Crate", ContentKind.City, (s, p) => Models.Crate(s, p)),

            new("PlayerBullet", ContentKind.Projectile, (s, p) => Models.PlayerBullet(s, p)),
            new("PlayerBulletSmall", ContentKind.Projectile, (s, p) => Models.PlayerBulletSmall(s, p)),
            new("EnemyBullet", ContentKind.Projectile, (s, p) => Models.EnemyBullet(s, p)),
            new("Missile", ContentKind.Projectile, (s, p) => Models.Missile(s, p)),
            new("EnemyRocket", ContentKind.Projectile, (s, p) => Models.Missile(s, p, enemy: true)),

            new("MuzzleFlash", ContentKind.Effect, (s, p) => Effects.MuzzleFlash(s, p, looping: true)),
            new("Explosion", ContentKind.Effect, (s, p) => Effects.Explosion(s, p, looping: true)),
            new("Impact", ContentKind.Effect, (s, p) => Effects.Explosion(s, p, 0.4f, looping: true)),
            new("Blood", ContentKind.Effect, (s, p) => Effects.Blood(s, p, looping: true)),
            new("ZombieBlood", ContentKind.Effect, (s, p) => Effects.Blood(s, p, zombie: true, looping: true)),
            new("StompRing", ContentKind.Effect, (s, p) => Effects.StompRing(s, p, looping: true)),
            new("CrouchBurst", ContentKind.Effect, (s, p) => Effects.CrouchBurst(s, p, looping: true)),
            new("Sparks", ContentKind.Effect, (s, p) => Effects.Sparks(s, p, looping: true)),
            new("MissileTrail", ContentKind.Effect, (s, p) => Effects.MissileTrail(s, p)),
            new("KickSwirl", ContentKind.Effect, (s, p) => Effects.KickSwirl(s, p)),
            new("WhackImpact", ContentKind.Effect, (s, p) => Effects.WhackImpact(s, p)),
        ]);
        return list;
    }
}
