/*
 * Builds the civilian model and the box-mesh body that it shares with the zombie. Civilian creates
 * the root, lets Biped.Build add the joints, then reduces the variant to a small index that
 * decides colours, build and accessories. HumanBody only hangs meshes on the joints it is given,
 * so the skeleton must exist first, and each mesh follows its joint when that joint turns.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>How many distinct civilians <see cref="Civilian"/> makes before the looks repeat.</summary>
    public const int CivilianVariants = 6;

    /// <summary>
    /// A civilian, about 1.9 units tall, on the shared biped skeleton. Children, in order: 0 "Rig",
    /// 1 "HealthBarAnchor". <paramref name="variant"/> (any integer) picks skin, hair, shirt and trousers,
    /// and whether the civilian wears a cap or carries a bag.
    /// </summary>
    public static GameObject Civilian(Scene scene, Transform? parent = null, int variant = 0)
    {
        var root = Root(scene, "Civilian", parent);
        var p = BipedProportions.Human;
        var rig = Biped.Build(scene, root.Transform, p);
        // Added after the rig because callers rely on child order: rig at 0, this anchor at 1.
        Pivot(scene, "HealthBarAnchor", root.Transform, new Vector3(0, 2.3f, 0));
        // The remainder is taken before Abs, so even int.MinValue cannot overflow. The result is 0
        // to 5, and -7 gives -1, then 1, the same look as variant 1.
        int v = Math.Abs(variant % CivilianVariants);
        var skin = Materials.Solid(Palette.Pick(Palette.SkinTones, v));
        var shirt = Materials.Solid(Palette.Pick(Palette.ShirtColours, v));
        // Trousers and hair step through their palettes at other rates than the shirt: v = 2 asks
        // for shirt 2, trousers 7 and hair 12.
        var trousers = Materials.Solid(Palette.Pick(Palette.TrouserColours, v * 3 + 1));
        var hair = Materials.Solid(Palette.Pick(Palette.HairColours, v * 5 + 2));
        HumanBody(scene, rig, p, skin, shirt, trousers, Materials.Solid(Palette.Shoe), hair, bulk: v == 4 ? 1.15f : 1f);
        // Variants 1 and 4 get the cap, 2 and 5 the bag, 0 and 3 neither.
        if (v % 3 == 1)
        {
            Box(scene, "Cap", rig.Neck.Transform, Materials.Solid(Palette.Pick(Palette.ShirtColours, v + 3)), new Vector3(0, 0.3f, 0.03f), new Vector3(0.3f, 0.08f, 0.34f));
        }
        if (v % 3 == 2)
        {
            // Parented to the elbow, so the bag swings with the forearm.
            Box(scene, "Bag", rig.ElbowL.Transform, Materials.Solid(Palette.TreeTrunk), new Vector3(-0.05f, -0.4f, 0), new Vector3(0.1f, 0.3f, 0.34f));
        }
        return root;
    }

    /// <summary>The meshes of a person on a biped skeleton; arms hang at rest.</summary>
    private static void HumanBody(Scene scene, Biped rig, BipedProportions p, Material skin, Material shirt, Material trousers,
        Material shoes, Material? hair, float bulk)
    {
        // Bulk scales width and depth but not height or joint positions, so a stouter body still
        // fits the same skeleton.
        Box(scene, "Pelvis", rig.Hips.Transform, trousers, new Vector3(0, 0, 0), new Vector3(0.42f * bulk, 0.22f, 0.26f * bulk));
        Box(scene, "Belly", rig.Torso.Transform, shirt, new Vector3(0, 0.2f, 0), new Vector3(0.42f * bulk, 0.34f, 0.26f * bulk));
        Box(scene, "Chest", rig.Torso.Transform, shirt, new Vector3(0, 0.46f, 0), new Vector3(0.5f * bulk, 0.32f, 0.3f * bulk));
        Box(scene, "NeckSkin", rig.Neck.Transform, skin, new Vector3(0, -0.04f, 0), new Vector3(0.12f, 0.1f, 0.12f));
        Box(scene, "Head", rig.Neck.Transform, skin, new Vector3(0, 0.14f, 0.01f), new Vector3(0.26f, 0.3f, 0.28f));
        // The zombie passes null here and stays bald.
        if (hair is not null)
        {
            Box(scene, "Hair", rig.Neck.Transform, hair, new Vector3(0, 0.27f, -0.02f), new Vector3(0.28f, 0.08f, 0.3f));
        }
        foreach (var (side, shoulder, elbow) in new[] { ("L", rig.ShoulderL, rig.ElbowL), ("R", rig.ShoulderR, rig.ElbowR) })
        {
            // Centred half a length below the shoulder, so the box runs exactly from shoulder to
            // elbow.
            Box(scene, "UpperArm" + side, shoulder.Transform, shirt, new Vector3(0, -p.UpperArmLength / 2f, 0), new Vector3(0.13f * bulk, p.UpperArmLength, 0.14f * bulk));
            Box(scene, "Forearm" + side, elbow.Transform, skin, new Vector3(0, -0.15f, 0), new Vector3(0.11f, 0.3f, 0.12f));
            Box(scene, "Hand" + side, elbow.Transform, skin, new Vector3(0, -0.34f, 0), new Vector3(0.1f, 0.1f, 0.12f));
        }
        foreach (var (side, leg, knee) in new[] { ("L", rig.LegL, rig.KneeL), ("R", rig.LegR, rig.KneeR) })
        {
            Box(scene, "Thigh" + side, leg.Transform, trousers, new Vector3(0, -p.ThighLength / 2f, 0), new Vector3(0.17f * bulk, p.ThighLength, 0.19f * bulk));
            // Shortened by the shoe's 0.08 height and raised by half of that, so the top stays at
            // the knee and the bottom meets the shoe, whose sole ends at -ShinLength.
            Box(scene, "Shin" + side, knee.Transform, trousers, new Vector3(0, -p.ShinLength / 2f + 0.04f, 0), new Vector3(0.15f, p.ShinLength - 0.08f, 0.17f));
            Box(scene, "Shoe" + side, knee.Transform, shoes, new Vector3(0, -p.ShinLength + 0.04f, 0.05f), new Vector3(0.16f, 0.08f, 0.28f));
        }
    }
}
