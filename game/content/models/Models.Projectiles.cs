using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>
    /// A player's bullet: a bright yellow tracer 0.9 long along +Z, unlit so it reads against any wall.
    /// Children: 0 "Tracer", 1 "Glow".
    /// </summary>
    public static GameObject PlayerBullet(Scene scene, Transform? parent = null) =>
        Tracer(scene, parent, "PlayerBullet", Palette.PlayerTracer, 0.9f, 0.14f);

    /// <summary>The beast's secondary bullet: a shorter, whiter tracer.</summary>
    public static GameObject PlayerBulletSmall(Scene scene, Transform? parent = null) =>
        Tracer(scene, parent, "PlayerBulletSmall", Palette.FlashWhite, 0.6f, 0.11f);

    /// <summary>An enemy bullet: a red tracer, so incoming fire never reads as the player's own.</summary>
    public static GameObject EnemyBullet(Scene scene, Transform? parent = null) =>
        Tracer(scene, parent, "EnemyBullet", Palette.EnemyTracer, 0.8f, 0.16f);

    private static GameObject Tracer(Scene scene, Transform? parent, string name, Color colour, float length, float width)
    {
        var root = Root(scene, name, parent);
        Part(scene, "Tracer", root.Transform, Shapes.TinySphere, Materials.Unlit(colour), Vector3.Zero, new Vector3(width, width, length), default, castShadows: false);
        Part(scene, "Glow", root.Transform, Shapes.TinySphere, Materials.Effect(colour.WithAlpha(0.35f)), Vector3.Zero, new Vector3(width * 2.6f, width * 2.6f, length * 1.3f), default, castShadows: false);
        return root;
    }

    /// <summary>
    /// A missile, 1.1 long along +Z: white body, orange nose and fins, and a <see cref="Effects.MissileTrail"/> at
    /// its tail. <paramref name="enemy"/> paints it as the tank's rocket (dark body, red band). Children: 0 "Body",
    /// 1 "Trail".
    /// </summary>
    public static GameObject Missile(Scene scene, Transform? parent = null, bool enemy = false)
    {
        var root = Root(scene, enemy ? "EnemyRocket" : "Missile", parent);
        var body = Pivot(scene, "Body", root.Transform, Vector3.Zero).Transform;
        var shell = Materials.Solid(enemy ? Palette.EnemyMetal : Palette.MarkingWhite);
        var trim = Materials.Solid(enemy ? Palette.ShooterRed : Palette.HeroOrange);
        Barrel(scene, "Tube", body, shell, Vector3.Zero, 0.2f, 0.8f);
        Part(scene, "Nose", body, Shapes.LowCone, trim, new Vector3(0, 0, 0.5f), new Vector3(0.2f, 0.22f, 0.2f), new Vector3(90, 0, 0));
        Barrel(scene, "Band", body, trim, new Vector3(0, 0, 0.18f), 0.21f, 0.06f);
        for (int i = 0; i < 4; i++)
        {
            Box(scene, "Fin" + i, body, trim, new Vector3(0, 0, -0.32f), new Vector3(0.02f, 0.42f, 0.2f), new Vector3(0, 0, 45f + 90f * i));
        }
        var trail = Effects.MissileTrail(scene, root.Transform, enemy);
        trail.Name = "Trail";
        trail.Transform.LocalPosition = new Vector3(0, 0, -0.42f);
        return root;
    }
}
