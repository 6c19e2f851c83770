using System.Numerics;
using Ironshift.Platform.Animation;
using static Ironshift.Game.Content.ClipKit;

namespace Ironshift.Game.Content;

/// <summary>
/// The switches between forms: the robot folds up, its plates fly off, a flash hides the change and the new form
/// pops out of it ("Fwd"); "Rev" is the way back. The car's clips also call "DisableRobot" and "EnableRobot",
/// which hide and show the robot's bodies (its handler's whole job); the beast's rely on scale alone.
/// </summary>
internal static class TransformationClips
{
    private const string Robot = "RobotBody1";
    private const string Plates = "RobotBody2";
    private const string Flash = "Flash";
    private static readonly Vector3 Hidden = new(Models.TransformationHiddenScale);
    private static readonly Vector3 HipsRest = new(0, BipedProportions.Mech.HipHeight, 0);

    /// <summary>The rest pose: the robot shown, the form and the flash tiny.</summary>
    public static AnimationClip Rest(string formName)
    {
        var c = new AnimationClip(formName + "Rest", 1f, loop: true);
        c.AddScaleTrack(formName, (0f, Hidden));
        c.AddScaleTrack(Robot, (0f, Vector3.One));
        c.AddScaleTrack(Flash, (0f, Hidden));
        return c;
    }

    /// <summary>Robot into the form over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Forward(string formName, float length, bool robotEvents)
    {
        var c = new AnimationClip(formName + "Fwd", length);
        float fold = length * 0.45f;
        float gone = length * 0.58f;
        float pop = length * 0.8f;
        Fold(c, 0f, fold);
        c.AddScaleTrack(Robot, (0f, Vector3.One), (fold, Vector3.One), (gone, Hidden), (length, Hidden));
        PlatesOut(c, fold * 0.5f, gone, length);
        c.AddScaleTrack(Flash, (0f, Hidden), (fold, Hidden), (gone, new Vector3(4.5f)), (pop, Hidden), (length, Hidden));
        c.AddScaleTrack(formName, (0f, Hidden), (gone, Hidden), (pop, new Vector3(1.1f)), (length * 0.9f, new Vector3(0.97f)), (length, Vector3.One));
        c.AddEulerTrack(formName, (0f, new Vector3(0, 180f, 0)), (gone, new Vector3(0, 180f, 0)), (pop, new Vector3(0, 10f, 0)), (length, Vector3.Zero));
        if (robotEvents)
        {
            c.AddEvent(0f, AnimationNames.EnableRobot);
            c.AddEvent(gone, AnimationNames.DisableRobot);
        }
        return c;
    }

    /// <summary>The form back into the robot over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Reverse(string formName, float length, bool robotEvents)
    {
        var c = new AnimationClip(formName + "Rev", length);
        float shrink = length * 0.3f;
        float back = length * 0.42f;
        float stand = length * 0.9f;
        c.AddScaleTrack(formName, (0f, Vector3.One), (length * 0.1f, new Vector3(1.08f)), (shrink, Hidden), (length, Hidden));
        c.AddEulerTrack(formName, (0f, Vector3.Zero), (shrink, new Vector3(0, -180f, 0)), (length, new Vector3(0, -180f, 0)));
        c.AddScaleTrack(Flash, (0f, Hidden), (length * 0.12f, Hidden), (shrink, new Vector3(4.5f)), (back, Hidden), (length, Hidden));
        c.AddScaleTrack(Robot, (0f, Hidden), (shrink, Hidden), (back, Vector3.One), (length, Vector3.One));
        Unfold(c, back, stand, length);
        PlatesIn(c, shrink, stand, length);
        if (robotEvents)
        {
            c.AddEvent(0f, AnimationNames.DisableRobot);
            c.AddEvent(shrink, AnimationNames.EnableRobot);
        }
        return c;
    }

    /// <summary>The robot folds into a ball: hips down, torso over, limbs tucked.</summary>
    private static void Fold(AnimationClip c, float from, float to)
    {
        float mid = (from + to) / 2f;
        c.AddPositionTrack(Robot + "/" + BipedPaths.Hips, (from, HipsRest), (mid, HipsRest - new Vector3(0, 0.3f, 0)), (to, HipsRest - new Vector3(0, 0.75f, 0)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.Torso, (from, Vector3.Zero), (to, X(70f)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.Neck, (from, Vector3.Zero), (to, X(40f)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.ShoulderL, (from, Vector3.Zero), (to, new Vector3(-100f, 0, 30f)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.ShoulderR, (from, Vector3.Zero), (to, new Vector3(-100f, 0, -30f)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.LegL, (from, Vector3.Zero), (to, X(-85f)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.LegR, (from, Vector3.Zero), (to, X(-85f)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.KneeL, (from, Vector3.Zero), (to, X(140f)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.KneeR, (from, Vector3.Zero), (to, X(140f)));
        c.AddEulerTrack(Robot + "/" + BipedPaths.Rig, (from, Vector3.Zero), (to, new Vector3(0, 90f, 0)));
    }

    /// <summary>The fold in reverse: from tucked at <paramref name="from"/> to standing at <paramref name="to"/>.</summary>
    private static void Unfold(AnimationClip c, float from, float to, float end)
    {
        void Track(string joint, Vector3 tucked, Vector3 rest) =>
            c.AddEulerTrack(Robot + "/" + joint, (0f, tucked), (from, tucked), (to, rest), (end, rest));
        c.AddPositionTrack(Robot + "/" + BipedPaths.Hips, (0f, HipsRest - new Vector3(0, 0.75f, 0)), (from, HipsRest - new Vector3(0, 0.75f, 0)), (to, HipsRest), (end, HipsRest));
        Track(BipedPaths.Torso, X(70f), Vector3.Zero);
        Track(BipedPaths.Neck, X(40f), Vector3.Zero);
        Track(BipedPaths.ShoulderL, new Vector3(-100f, 0, 30f), Vector3.Zero);
        Track(BipedPaths.ShoulderR, new Vector3(-100f, 0, -30f), Vector3.Zero);
        Track(BipedPaths.LegL, X(-85f), Vector3.Zero);
        Track(BipedPaths.LegR, X(-85f), Vector3.Zero);
        Track(BipedPaths.KneeL, X(140f), Vector3.Zero);
        Track(BipedPaths.KneeR, X(140f), Vector3.Zero);
        Track(BipedPaths.Rig, new Vector3(0, -90f, 0), Vector3.Zero);
    }

    /// <summary>The loose plates burst outwards and spin away into the flash.</summary>
    private static void PlatesOut(AnimationClip c, float start, float gone, float end)
    {
        foreach (var (name, rest, _, _) in Models.TransformationPlates)
        {
            var outward = Vector3.Normalize(rest with { Y = 0 } + new Vector3(0, 0.01f, 0)) * 1.6f + new Vector3(0, 1.2f, 0);
            string path = Plates + "/" + name;
            c.AddPositionTrack(path, (0f, rest), (start, rest), (gone, rest + outward), (end, rest + outward));
            c.AddEulerTrack(path, (0f, Vector3.Zero), (start, Vector3.Zero), (gone, new Vector3(200f, 90f, 0)), (end, new Vector3(200f, 90f, 0)));
            c.AddScaleTrack(path, (0f, Vector3.One), (gone * 0.9f, Vector3.One), (gone, Hidden), (end, Hidden));
        }
    }

    /// <summary>The plates fly back in out of the flash and lock into place.</summary>
    private static void PlatesIn(AnimationClip c, float appear, float home, float end)
    {
        foreach (var (name, rest, _, _) in Models.TransformationPlates)
        {
            var outward = Vector3.Normalize(rest with { Y = 0 } + new Vector3(0, 0.01f, 0)) * 1.6f + new Vector3(0, 1.2f, 0);
            string path = Plates + "/" + name;
            c.AddPositionTrack(path, (0f, rest + outward), (appear, rest + outward), (home, rest), (end, rest));
            c.AddEulerTrack(path, (0f, new Vector3(200f, 90f, 0)), (appear, new Vector3(200f, 90f, 0)), (home, Vector3.Zero), (end, Vector3.Zero));
            c.AddScaleTrack(path, (0f, Hidden), (appear, Hidden), (appear + 0.05f, Vector3.One), (end, Vector3.One));
        }
    }
}
