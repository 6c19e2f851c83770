using System.Numerics;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Animation;

/// <summary>A small robot model (Torso, Torso/ArmL, Torso/ArmR, Legs) with an animator, stepped at 60 frames a second.</summary>
internal sealed class AnimationRig
{
    public const float Dt = 1f / 60f;

    public Engine Engine { get; } = new();
    public Animator Animator { get; private set; } = null!;
    public GameObject Root { get; private set; } = null!;
    public EventReceiver Receiver { get; private set; } = null!;

    public static AnimationRig Create(AnimatorController? controller, Action<GameObject>? extra = null)
    {
        var rig = new AnimationRig();
        rig.Engine.CreateScene("T", s =>
        {
            var root = s.CreateObject("Robot");
            var torso = s.CreateObject("Torso", root.Transform);
            s.CreateObject("ArmL", torso.Transform);
            s.CreateObject("ArmR", torso.Transform);
            s.CreateObject("Legs", root.Transform);
            rig.Receiver = root.AddComponent<EventReceiver>();
            extra?.Invoke(root);
            rig.Animator = root.AddComponent<Animator>(a => a.controller = controller);
            rig.Root = root;
        });
        return rig;
    }

    public Transform Part(string path) => Root.Transform.Find(path)!;

    public void Seconds(float seconds) => Engine.StepFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>A clip that holds <paramref name="path"/> at one local position (two keys, so it is a real track).</summary>
    public static AnimationClip Hold(string name, string path, Vector3 position, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).AddPositionTrack(path, (0f, position), (length, position));

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Receives clip events by name.</summary>
public sealed class EventReceiver : Component
{
    public int Hits;
    public List<int> Feet { get; } = [];

    public void Hit() => Hits++;

    public void Foot(int which) => Feet.Add(which);
}

/// <summary>Takes over the animator's root motion and sums it.</summary>
public sealed class MoveTaker : Component
{
    public Vector3 Sum;
    public int Calls;

    protected override void OnAnimatorMove()
    {
        Calls++;
        Sum += GetComponent<Animator>()!.deltaPosition;
    }
}
