/*
 * Provides the shared test bench: PhysicsRig builds a scene and steps it, and EventLog records
 * what an object is told. A test calls Create with a build callback, adds objects with Box and
 * Ball, advances time with Frames or Seconds, and reads the records through Log. Objects made by
 * Box and Ball carry an EventLog; others need one added by hand before Log can be used on them.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

/// <summary>An engine with one scene, a ground box and helpers to add bodies, stepped at 60 frames a second.</summary>
internal sealed class PhysicsRig
{
    public const float Dt = 1f / 60f;

    public Engine Engine { get; } = new();
    public Scene Scene { get; private set; } = null!;
    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    /// <summary>A scene with a 40 × 1 × 40 ground box whose top is at y = 0 (unless <paramref name="ground"/> is false).</summary>
    public static PhysicsRig Create(Action<PhysicsRig, Scene>? build = null, bool ground = true)
    {
        var rig = new PhysicsRig();
        rig.Scene = rig.Engine.CreateScene("T", s =>
        {
            // Set before the callback runs, so that build code can already use the rig's Scene and
            // World while CreateScene is still at work.
            rig.Scene = s;
            if (ground)
            {
                rig.Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            }
            build?.Invoke(rig, s);
        });
        return rig;
    }

    public GameObject Box(Scene s, string name, Vector3 position, Vector3 size, bool body = false, float mass = 1f)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => c.size = size);
        // Without a body the box is a fixed collider and the mass is ignored.
        if (body)
        {
            go.AddComponent<Rigidbody>(r => r.mass = mass);
        }
        go.AddComponent<EventLog>();
        return go;
    }

    public GameObject Ball(Scene s, string name, Vector3 position, float radius, bool body = true, bool trigger = false)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(c =>
        {
            c.radius = radius;
            c.IsTrigger = trigger;
        });
        if (body)
        {
            go.AddComponent<Rigidbody>();
        }
        go.AddComponent<EventLog>();
        return go;
    }

    public void Frames(int frames) => Engine.StepFrames(frames, Dt);

    /// <summary>
    /// Rounded, because a quotient such as 29.999 would lose a frame if it were only cut down to an
    /// integer.
    /// </summary>
    public void Seconds(float seconds) => Engine.StepFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// The object must have an EventLog: the null-forgiving mark checks nothing, so a missing one
    /// surfaces as a null reference in the caller.
    /// </summary>
    public static EventLog Log(GameObject go) => go.GetComponent<EventLog>()!;
}

/// <summary>Writes every physics event its object receives as "Kind:other", in order.</summary>
public sealed class EventLog : Component
{
    public List<string> Lines { get; } = [];
    /// <summary>
    /// Grows with Enter lines only, so its indexes match the order of the enters, not the indexes
    /// of Lines.
    /// </summary>
    public List<Collision> Contacts { get; } = [];
    public Action<EventLog, string>? OnEvent;

    /// <summary>
    /// The colon makes the kind match in full: "Trigger" does not count "TriggerEnter:Ball".
    /// </summary>
    public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + ":", StringComparison.Ordinal));

    public int Count(string kind, string other) => Lines.Count(l => l == $"{kind}:{other}");

    protected override void OnCollisionEnter(Collision collision)
    {
        // Stored before the line is added, so an OnEvent handler already finds the contact.
        Contacts.Add(collision);
        Add($"Enter:{collision.GameObject.Name}");
    }

    protected override void OnCollisionExit(Collision collision) => Add($"Exit:{collision.GameObject.Name}");

    protected override void OnTriggerEnter(Collider other) => Add($"TriggerEnter:{other.gameObject.Name}");

    protected override void OnTriggerExit(Collider other) => Add($"TriggerExit:{other.gameObject.Name}");

    protected override void OnParticleCollision(GameObject other) => Add($"Particle:{other.Name}");

    private void Add(string line)
    {
        Lines.Add(line);
        // Called after the line is stored, so the record stays even if the handler destroys this
        // object.
        OnEvent?.Invoke(this, line);
    }
}
