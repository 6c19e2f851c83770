using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Content;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The civilians' group: loops round the sidewalks of some city blocks, each point with its "waypoint" trigger,
/// and the passers-by who walk them, spread along each loop so they do not bunch.
/// </summary>
public static class CivilianGroup
{
    public const int DefaultBlocks = 8;
    public const int DefaultPerBlock = 5;
    public const string WaypointTag = CiviliansAI.WaypointTag;
    public const string CivilianTag = "Civilian";

    /// <summary>Radius of a path point's trigger: wide enough to catch a walker who cuts the corner.</summary>
    public const float WaypointRadius = 1.6f;

    /// <summary>Walking speed before the first scare.</summary>
    public const float StrollSpeed = 1.6f;

    /// <summary>Distance from a block's centre to the middle of its sidewalk.</summary>
    private const float SidewalkLine = GamePlayScene.BlockSize / 2f - 2f;

    /// <summary>The group with <paramref name="blocks"/> loops of <paramref name="perBlock"/> civilians each. The blocks
    /// are taken evenly from the city, the park excepted.</summary>
    public static Template Template(int blocks = DefaultBlocks, int perBlock = DefaultPerBlock) => new("Civilians", scene =>
    {
        var group = scene.CreateObject("Civilians");
        var centres = BlockCentres(blocks);
        int person = 0;
        for (int b = 0; b < centres.Count; b++)
        {
            var path = Path(scene, group.Transform, $"Path{b}", centres[b], clockwise: b % 2 == 0);
            for (int k = 0; k < perBlock; k++)
            {
                // Each walker starts between two points and heads for the later one.
                int next = (k * path.ChildCount / perBlock + 1) % path.ChildCount;
                int previous = (next + path.ChildCount - 1) % path.ChildCount;
                var at = Vector3.Lerp(path.GetChild(previous).Position, path.GetChild(next).Position, 0.5f);
                Civilian(scene, group.Transform, person++, at, path, next);
            }
        }
        return group;
    });

    private static List<Vector3> BlockCentres(int count)
    {
        var all = new List<Vector3>();
        for (int bx = 0; bx < GamePlayScene.BlocksPerSide; bx++)
        {
            for (int bz = 0; bz < GamePlayScene.BlocksPerSide; bz++)
            {
                if (bx == GamePlayScene.ParkBlock && bz == GamePlayScene.ParkBlock)
                {
                    continue;
                }
                all.Add(new Vector3(GamePlayScene.BlockCentre(bx), Models.CurbHeight, GamePlayScene.BlockCentre(bz)));
            }
        }
        var picked = new List<Vector3>();
        count = Math.Clamp(count, 0, all.Count);
        for (int i = 0; i < count; i++)
        {
            picked.Add(all[i * all.Count / Math.Max(count, 1)]);
        }
        return picked;
    }

    /// <summary>A loop of eight points round a block's sidewalk: the corners and the middle of each side.</summary>
    private static Transform Path(Scene scene, Transform group, string name, Vector3 centre, bool clockwise)
    {
        var path = scene.CreateObject(name, group);
        float s = SidewalkLine - 1f;
        Vector2[] ring = [new(-s, -s), new(0, -SidewalkLine), new(s, -s), new(SidewalkLine, 0), new(s, s), new(0, SidewalkLine), new(-s, s), new(-SidewalkLine, 0)];
        for (int i = 0; i < ring.Length; i++)
        {
            var p = ring[clockwise ? i : ring.Length - 1 - i];
            var point = scene.CreateObject($"Point{i}", path.Transform);
            point.Tag = WaypointTag;
            point.Transform.Position = centre + new Vector3(p.X, 0, p.Y);
            point.AddComponent<SphereCollider>(c => { c.radius = WaypointRadius; c.center = new Vector3(0, 0.9f, 0); c.IsTrigger = true; });
        }
        return path.Transform;
    }

    private static void Civilian(Scene scene, Transform group, int index, Vector3 at, Transform path, int startingPoint)
    {
        var person = Models.Civilian(scene, group, index);
        person.Tag = CivilianTag;
        person.Transform.Position = at;
        var body = person.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 70f; });
        person.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0, 0.9f, 0); });
        var agent = person.AddComponent<NavMeshAgent>(a =>
        {
            a.speed = StrollSpeed;
            a.acceleration = 6f;
            a.angularSpeed = 300f;
            a.radius = 0.4f;
            a.baseOffset = Models.CurbHeight;
        });
        var animator = person.AddComponent<Animator>(a => a.controller = Animations.Civilian);
        person.AddComponent<CiviliansAI>(c =>
        {
            c.path = path;
            c.startingPoint = startingPoint;
            c.agent = agent;
            c.rb = body;
            c.myAnim = animator;
        });
    }
}
