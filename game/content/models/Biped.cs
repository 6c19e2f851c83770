using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Content;

/// <summary>
/// Proportions of a two-legged model. The skeleton's joints sit where these say, and the clips that move
/// the skeleton read the same numbers, so a walk keeps the feet on the ground for every biped.
/// </summary>
/// <param name="HipHeight">Height of the hip joint above the ground, in the rest pose.</param>
/// <param name="HipWidth">Distance between the two leg joints.</param>
/// <param name="ThighLength">Hip joint to knee joint.</param>
/// <param name="ShinLength">Knee joint to the sole.</param>
/// <param name="TorsoRise">Hip joint to the torso joint (the waist).</param>
/// <param name="ShoulderHeight">Torso joint to the shoulder joints.</param>
/// <param name="ShoulderWidth">Distance between the two shoulder joints.</param>
/// <param name="UpperArmLength">Shoulder joint to elbow joint.</param>
/// <param name="NeckHeight">Torso joint to the neck joint.</param>
public sealed record BipedProportions(
    float HipHeight, float HipWidth, float ThighLength, float ShinLength,
    float TorsoRise, float ShoulderHeight, float ShoulderWidth, float UpperArmLength, float NeckHeight)
{
    /// <summary>The player's robot and the robot shooter: a tall, broad machine about 3.1 units high.</summary>
    public static readonly BipedProportions Mech = new(1.40f, 0.62f, 0.70f, 0.70f, 0.15f, 0.85f, 1.60f, 0.68f, 1.10f);

    /// <summary>Civilians: about 1.85 units, a little over human size so they read next to the robot.</summary>
    public static readonly BipedProportions Human = new(0.95f, 0.30f, 0.47f, 0.48f, 0.08f, 0.62f, 0.78f, 0.34f, 0.70f);

    /// <summary>Zombies: civilians' build, hunched and a touch larger.</summary>
    public static readonly BipedProportions Ghoul = new(1.00f, 0.34f, 0.50f, 0.50f, 0.08f, 0.66f, 0.86f, 0.36f, 0.74f);
}

/// <summary>
/// The joint names every biped shares, as paths from the model's root. Clips address parts by these
/// paths, so one walk serves every model built on <see cref="Biped"/>.
/// </summary>
public static class BipedPaths
{
    public const string Rig = "Rig";
    public const string Hips = "Rig/Hips";
    public const string Torso = "Rig/Hips/Torso";
    public const string Neck = "Rig/Hips/Torso/Neck";
    public const string ShoulderL = "Rig/Hips/Torso/ShoulderL";
    public const string ShoulderR = "Rig/Hips/Torso/ShoulderR";
    public const string ElbowL = "Rig/Hips/Torso/ShoulderL/ElbowL";
    public const string ElbowR = "Rig/Hips/Torso/ShoulderR/ElbowR";
    public const string LegL = "Rig/Hips/LegL";
    public const string LegR = "Rig/Hips/LegR";
    public const string KneeL = "Rig/Hips/LegL/KneeL";
    public const string KneeR = "Rig/Hips/LegR/KneeR";
}

/// <summary>The joints of one biped, made empty by <see cref="Build"/>; the model hangs its meshes on them.</summary>
public sealed class Biped
{
    private Biped(GameObject rig, GameObject hips, GameObject torso, GameObject neck,
        GameObject shoulderL, GameObject shoulderR, GameObject elbowL, GameObject elbowR,
        GameObject legL, GameObject legR, GameObject kneeL, GameObject kneeR)
    {
        Rig = rig; Hips = hips; Torso = torso; Neck = neck;
        ShoulderL = shoulderL; ShoulderR = shoulderR; ElbowL = elbowL; ElbowR = elbowR;
        LegL = legL; LegR = legR; KneeL = kneeL; KneeR = kneeR;
    }

    public GameObject Rig { get; }
    public GameObject Hips { get; }
    public GameObject Torso { get; }
    public GameObject Neck { get; }
    public GameObject ShoulderL { get; }
    public GameObject ShoulderR { get; }
    public GameObject ElbowL { get; }
    public GameObject ElbowR { get; }
    public GameObject LegL { get; }
    public GameObject LegR { get; }
    public GameObject KneeL { get; }
    public GameObject KneeR { get; }

    /// <summary>Makes the skeleton "Rig" under <paramref name="root"/> with every joint at rest (identity rotation).</summary>
    public static Biped Build(Scene scene, Transform root, BipedProportions p)
    {
        var rig = ModelKit.Pivot(scene, "Rig", root, Vector3.Zero);
        var hips = ModelKit.Pivot(scene, "Hips", rig.Transform, new Vector3(0, p.HipHeight, 0));
        var torso = ModelKit.Pivot(scene, "Torso", hips.Transform, new Vector3(0, p.TorsoRise, 0));
        var neck = ModelKit.Pivot(scene, "Neck", torso.Transform, new Vector3(0, p.NeckHeight, 0));
        float sx = p.ShoulderWidth / 2f;
        var shoulderL = ModelKit.Pivot(scene, "ShoulderL", torso.Transform, new Vector3(-sx, p.ShoulderHeight, 0));
        var shoulderR = ModelKit.Pivot(scene, "ShoulderR", torso.Transform, new Vector3(sx, p.ShoulderHeight, 0));
        var elbowL = ModelKit.Pivot(scene, "ElbowL", shoulderL.Transform, new Vector3(0, -p.UpperArmLength, 0));
        var elbowR = ModelKit.Pivot(scene, "ElbowR", shoulderR.Transform, new Vector3(0, -p.UpperArmLength, 0));
        float hx = p.HipWidth / 2f;
        var legL = ModelKit.Pivot(scene, "LegL", hips.Transform, new Vector3(-hx, 0, 0));
        var legR = ModelKit.Pivot(scene, "LegR", hips.Transform, new Vector3(hx, 0, 0));
        var kneeL = ModelKit.Pivot(scene, "KneeL", legL.Transform, new Vector3(0, -p.ThighLength, 0));
        var kneeR = ModelKit.Pivot(scene, "KneeR", legR.Transform, new Vector3(0, -p.ThighLength, 0));
        return new Biped(rig, hips, torso, neck, shoulderL, shoulderR, elbowL, elbowR, legL, legR, kneeL, kneeR);
    }
}
