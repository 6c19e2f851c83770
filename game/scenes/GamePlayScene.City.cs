using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>Blocks along each side of the square city; a street runs round every block.</summary>
    public const int BlocksPerSide = 5;

    /// <summary>Side of one city block, sidewalks included.</summary>
    public const float BlockSize = 44f;

    public const float StreetWidth = Models.RoadWidth;

    /// <summary>Distance between the centre lines of neighbouring streets.</summary>
    public const float StreetPitch = BlockSize + StreetWidth;

    /// <summary>The block in the middle of the city is a park, where the player starts.</summary>
    public const int ParkBlock = BlocksPerSide / 2;

    private const float SidewalkWidth = 4f;
    private const float CrosswalkLength = 8f;
    private const float LotGap = 2f;
    private const float MinBuildingHeight = 9f;
    private const float MaxBuildingHeight = 46f;
    private const float GroundSize = 420f;
    private const int CrateCount = 24;
    private const float CrateMass = 15f;
    private const int CitySeed = 20240611;

    /// <summary>How far from the park's centre the start points stand, across and along: outside the ring of trees
    /// round its middle and inside the ones along its pavements.</summary>
    private const float StartInset = 14f;
    private const float StartInsetZ = 12f;

    private sealed record City(
        Collider RoadCollider,
        GameObject PlayerPosition,
        GameObject SpawnPoints,
        IReadOnlyList<Vector3> SidewalkSpots,
        IReadOnlyList<(Vector3 centre, bool alongX)> StreetSegments);

    /// <summary>Centre line of street <paramref name="i"/> (0 .. <see cref="BlocksPerSide"/>), on either axis.</summary>
    public static float StreetLine(int i) => (i - BlocksPerSide / 2f) * StreetPitch;

    /// <summary>Centre of block <paramref name="j"/> (0 .. <see cref="BlocksPerSide"/> − 1), on either axis.</summary>
    public static float BlockCentre(int j) => StreetLine(j) + StreetPitch / 2f;

    /// <summary>Builds the city in parts (a row of streets, then two blocks at a time), yielding how much of it is
    /// done; <paramref name="built"/> holds the city once the last part is made.</summary>
    private static IEnumerable<float> BuildCity(Scene scene, City?[] built)
    {
        var random = new Random(CitySeed);
        var root = scene.CreateObject("City");
        var ground = Models.Ground(scene, root.Transform, GroundSize);
        ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(GroundSize, 1f, GroundSize); b.center = new Vector3(0, -0.5f, 0); });

        var streets = scene.CreateObject("Streets", root.Transform);
        var segments = new List<(Vector3, bool)>();
        var road = new MeshBuilder();
        for (int i = 0; i <= BlocksPerSide; i++)
        {
            for (int j = 0; j <= BlocksPerSide; j++)
            {
                var crossing = Models.RoadIntersection(scene, streets.Transform);
                crossing.Transform.LocalPosition = new Vector3(StreetLine(i), 0, StreetLine(j));
            }
            for (int j = 0; j < BlocksPerSide; j++)
            {
                // A street along z at x = line i, and one along x at z = line i, each between two crossings.
                AddStreet(scene, streets.Transform, new Vector3(StreetLine(i), 0, BlockCentre(j)), alongX: false);
                AddStreet(scene, streets.Transform, new Vector3(BlockCentre(j), 0, StreetLine(i)), alongX: true);
                segments.Add((new Vector3(StreetLine(i), 0, BlockCentre(j)), false));
                segments.Add((new Vector3(BlockCentre(j), 0, StreetLine(i)), true));
            }
            float span = StreetLine(BlocksPerSide) - StreetLine(0) + StreetWidth;
            road.AddFlat(new Vector3(StreetLine(i), 0, 0), new Vector2(StreetWidth, span));
            road.AddFlat(new Vector3(0, 0, StreetLine(i)), new Vector2(span, StreetWidth));
            yield return StreetsPart * (i + 1) / (BlocksPerSide + 2);
        }
        // The road surface as one mesh: the beast and the car run on it (its collider is off for the robot).
        var surface = scene.CreateObject("RoadSurface", root.Transform);
        var roadCollider = surface.AddComponent<MeshCollider>(m => m.SetMesh(road.Build("RoadSurface")));
        yield return StreetsPart;

        var spots = new List<Vector3>();
        var blocks = scene.CreateObject("Blocks", root.Transform);
        for (int bx = 0; bx < BlocksPerSide; bx++)
        {
            for (int bz = 0; bz < BlocksPerSide; bz++)
            {
                var centre = new Vector3(BlockCentre(bx), 0, BlockCentre(bz));
                bool park = bx == ParkBlock && bz == ParkBlock;
                BuildBlock(scene, blocks.Transform, $"Block{bx}{bz}", centre, park, random, spots);
                // Two blocks a frame: a row of them is more than a frame of the loading screen on a slow machine.
                int made = bx * BlocksPerSide + bz + 1;
                if (made % 2 == 0)
                {
                    yield return StreetsPart + (1f - StreetsPart) * made / (BlocksPerSide * BlocksPerSide + 2);
                }
            }
        }
        BuildCrates(scene, root.Transform, spots, random);
        yield return StreetsPart + (1f - StreetsPart) * (BlocksPerSide * BlocksPerSide + 1) / (BlocksPerSide * BlocksPerSide + 2);
        BuildCityEdge(scene, root.Transform);
        built[0] = new City(roadCollider, BuildStartPoints(scene), BuildSpawnPoints(scene, segments), spots, segments);
    }

    /// <summary>The share of the city's build the streets take.</summary>
    private const float StreetsPart = 0.3f;

    private static void AddStreet(Scene scene, Transform parent, Vector3 centre, bool alongX)
    {
        var street = scene.CreateObject("Street", parent);
        street.Transform.LocalPosition = centre;
        street.Transform.LocalEulerAngles = new Vector3(0, alongX ? 90f : 0f, 0);
        float middle = BlockSize - 2f * CrosswalkLength;
        Models.Road(scene, street.Transform, middle).Transform.LocalPosition = Vector3.Zero;
        float end = BlockSize / 2f - CrosswalkLength / 2f;
        Models.Road(scene, street.Transform, CrosswalkLength, crosswalk: true).Transform.LocalPosition = new Vector3(0, 0, end);
        Models.Road(scene, street.Transform, CrosswalkLength, crosswalk: true).Transform.LocalPosition = new Vector3(0, 0, -end);
    }

    private static void BuildBlock(Scene scene, Transform parent, string name, Vector3 centre, bool park, Random random, List<Vector3> spots)
    {
        var block = scene.CreateObject(name, parent);
        block.Transform.LocalPosition = centre;
        float half = BlockSize / 2f;
        float inner = BlockSize - 2f * SidewalkWidth;
        // One slab under the whole block, level with the sidewalks, is what feet stand on.
        block.AddComponent<BoxCollider>(b => { b.size = new Vector3(BlockSize, Models.CurbHeight, BlockSize); b.center = new Vector3(0, Models.CurbHeight / 2f, 0); });
        ModelKit.Box(scene, "Lot", block.Transform, park ? Palette.Grass : Palette.ConcreteDark,
            new Vector3(0, Models.CurbHeight / 2f, 0), new Vector3(inner, Models.CurbHeight, inner));

        float edge = half - SidewalkWidth / 2f;
        Walk(scene, block.Transform, new Vector3(edge, 0, 0), 180f, BlockSize);
        Walk(scene, block.Transform, new Vector3(-edge, 0, 0), 0f, BlockSize);
        Walk(scene, block.Transform, new Vector3(0, 0, edge), 90f, inner);
        Walk(scene, block.Transform, new Vector3(0, 0, -edge), -90f, inner);

        // A lamp at each corner, its arm over the street.
        float corner = half - 1f;
        Lamp(scene, block.Transform, new Vector3(corner, 0, corner), 90f);
        Lamp(scene, block.Transform, new Vector3(-corner, 0, -corner), -90f);
        Lamp(scene, block.Transform, new Vector3(-corner, 0, corner), 0f);
        Lamp(scene, block.Transform, new Vector3(corner, 0, -corner), 180f);

        // Trees along two sides, and the spots between them where crates and passers-by stand.
        for (int k = -1; k <= 1; k += 2)
        {
            Tree(scene, block.Transform, new Vector3(k * 9f, 0, edge), random.Next(8));
            Tree(scene, block.Transform, new Vector3(-edge, 0, k * 9f), random.Next(8));
            spots.Add(centre + new Vector3(k * 15f, Models.CurbHeight, edge));
            spots.Add(centre + new Vector3(edge, Models.CurbHeight, k * 15f));
        }

        if (park)
        {
            for (int t = 0; t < 6; t++)
            {
                float angle = t * MathF.Tau / 6f;
                Tree(scene, block.Transform, new Vector3(MathF.Cos(angle) * 11f, 0, MathF.Sin(angle) * 11f), t);
            }
            return;
        }
        BuildLots(scene, block.Transform, inner, random);
    }

    private static void BuildLots(Scene scene, Transform block, float inner, Random random)
    {
        // Most blocks hold four buildings; some one tall tower, some two slabs.
        int layout = random.Next(6);
        var lots = new List<(Vector3 centre, Vector2 size)>();
        float lot = (inner - LotGap) / 2f;
        float offset = (lot + LotGap) / 2f;
        if (layout == 0)
        {
            lots.Add((Vector3.Zero, new Vector2(inner - 6f, inner - 6f)));
        }
        else if (layout == 1)
        {
            lots.Add((new Vector3(-offset, 0, 0), new Vector2(lot, inner)));
            lots.Add((new Vector3(offset, 0, 0), new Vector2(lot, inner)));
        }
        else
        {
            for (int i = -1; i <= 1; i += 2)
            {
                for (int k = -1; k <= 1; k += 2)
                {
                    lots.Add((new Vector3(i * offset, 0, k * offset), new Vector2(lot, lot)));
                }
            }
        }
        foreach (var (centre, size) in lots)
        {
            float width = size.X - Range(random, 0f, 3f);
            float depth = size.Y - Range(random, 0f, 3f);
            float height = layout == 0 ? Range(random, 34f, MaxBuildingHeight + 10f) : Range(random, MinBuildingHeight, MaxBuildingHeight);
            var facade = Palette.Facades[random.Next(Palette.Facades.Count)];
            var building = Models.Building(scene, block, width, depth, height, facade, random.Next());
            building.Transform.LocalPosition = centre + new Vector3(0, Models.CurbHeight, 0);
            building.AddComponent<BoxCollider>(b => { b.size = new Vector3(width, height, depth); b.center = new Vector3(0, height / 2f, 0); });
        }
    }

    private static void Walk(Scene scene, Transform block, Vector3 at, float yaw, float length)
    {
        var walk = Models.Sidewalk(scene, block, length, SidewalkWidth);
        walk.Transform.LocalPosition = at;
        walk.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
    }

    private static void Lamp(Scene scene, Transform block, Vector3 at, float yaw)
    {
        var lamp = Models.StreetLamp(scene, block);
        lamp.Transform.LocalPosition = at + new Vector3(0, Models.CurbHeight, 0);
        lamp.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        lamp.AddComponent<BoxCollider>(b => { b.size = new Vector3(0.45f, 7.2f, 0.45f); b.center = new Vector3(0, 3.6f, 0); });
    }

    private static void Tree(Scene scene, Transform block, Vector3 at, int variant)
    {
        var tree = Models.Tree(scene, block, variant);
        tree.Transform.LocalPosition = at + new Vector3(0, Models.CurbHeight, 0);
        tree.AddComponent<BoxCollider>(b => { b.size = new Vector3(0.5f, 3f, 0.5f); b.center = new Vector3(0, 1.5f, 0); });
    }

    private static void BuildCrates(Scene scene, Transform city, List<Vector3> spots, Random random)
    {
        var crates = scene.CreateObject("Crates", city);
        // None in the park: the players start there and set off along its paths.
        float park = BlockSize / 2f;
        var places = spots.FindAll(p => MathF.Abs(p.X - BlockCentre(ParkBlock)) > park || MathF.Abs(p.Z - BlockCentre(ParkBlock)) > park);
        for (int i = 0; i < CrateCount; i++)
        {
            var at = places[random.Next(places.Count)] + new Vector3(Range(random, -1.5f, 1.5f), 0, Range(random, -1.5f, 1.5f));
            Crate(scene, crates.Transform, at, Range(random, 0f, 90f));
        }
    }

    /// <summary>A loose crate the player can smash or kick about.</summary>
    private static GameObject Crate(Scene scene, Transform parent, Vector3 at, float yaw)
    {
        const float Size = 1.2f;
        var crate = Models.Crate(scene, parent, Size);
        crate.Tag = "Box";
        crate.Transform.Position = at;
        crate.Transform.EulerAngles = new Vector3(0, yaw, 0);
        crate.AddComponent<BoxCollider>(b => { b.size = new Vector3(Size); b.center = new Vector3(0, Size / 2f, 0); });
        crate.AddComponent<Rigidbody>(r => r.mass = CrateMass);
        return crate;
    }

    private static GameObject BuildStartPoints(Scene scene)
    {
        // Four spots on the park's lawn, one near each corner: off the streets, so no traffic drives through a
        // start, and with a clear way ahead (the forms start facing +z) past the park's trees and out to the street.
        var starts = scene.CreateObject("PlayerPosition");
        var park = new Vector3(BlockCentre(ParkBlock), Models.CurbHeight + 0.05f, BlockCentre(ParkBlock));
        int k = 0;
        foreach (float x in new[] { -StartInset, StartInset })
        {
            foreach (float z in new[] { -StartInsetZ, StartInsetZ })
            {
                scene.CreateObject($"Start{k++}", starts.Transform).Transform.LocalPosition = park + new Vector3(x, 0f, z);
            }
        }
        return starts;
    }

    private static GameObject BuildSpawnPoints(Scene scene, List<(Vector3 centre, bool alongX)> segments)
    {
        // Every other street segment away from the park, so enemies enter all over the city.
        var points = scene.CreateObject("SpawnPoints");
        int n = 0;
        float keepOut = StreetPitch * 1.2f;
        for (int s = 0; s < segments.Count; s += 3)
        {
            var (centre, alongX) = segments[s];
            if (MathF.Abs(centre.X) < keepOut && MathF.Abs(centre.Z) < keepOut)
            {
                continue;
            }
            var point = scene.CreateObject($"Spawn{n++}", points.Transform);
            point.Transform.LocalPosition = centre + new Vector3(0, 0.05f, 0);
            // Face along the street, towards the middle of the city.
            var towards = -centre;
            var along = alongX ? new Vector3(MathF.Sign(towards.X), 0, 0) : new Vector3(0, 0, MathF.Sign(towards.Z));
            if (along != Vector3.Zero)
            {
                point.Transform.LocalRotation = MathUtil.LookRotation(along);
            }
        }
        return points;
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
