using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>Width of a road across its four lanes.</summary>
    public const float RoadWidth = 14f;

    /// <summary>Width of one lane; lane centres lie at ±<see cref="LaneWidth"/>/2 and ±1.5·<see cref="LaneWidth"/>.</summary>
    public const float LaneWidth = 3.5f;

    /// <summary>Length of a standard road tile along its direction.</summary>
    public const float RoadTileLength = 16f;

    /// <summary>Height of sidewalks and curbs above the road.</summary>
    public const float CurbHeight = 0.2f;

    /// <summary>Height of one storey of a building.</summary>
    public const float StoreyHeight = 3.5f;

    private const float GroundFloorHeight = 4.2f;
    private const float WindowSpacing = 2.6f;
    private const float WindowWidth = 1.4f;
    private const float WindowHeight = 1.8f;
    private const float LitWindowShare = 0.18f;
    private const float FirstWindowRow = GroundFloorHeight + 1.4f;

    /// <summary>How far window glass stands out of the wall, and the piers and lit panes out of the glass: enough apart
    /// that depth precision never mixes them up, even far down the street.</summary>
    private const float GlassLift = 0.04f;
    private const float PierLift = 0.08f;
    private const float SillHeight = 0.12f;
    private const float SillDepth = 0.16f;
    private const float BandDepth = 0.24f;
    private const float CorniceDepth = 0.3f;
    private const float ParapetHeight = 0.7f;
    private const float ParapetThickness = 0.3f;
    private const float MarkingLift = 0.015f;

    /// <summary>
    /// A city block building of <paramref name="width"/> (x) by <paramref name="depth"/> (z) by <paramref name="height"/>,
    /// standing on the origin. Windows are glass panes set between the wall's piers, some lit, each over a sill; a
    /// ground floor of shop glass under a band; a cornice and parapet; roof units, a water tank or an antenna chosen by
    /// <paramref name="seed"/>. Children: 0 "Body", 1 "ShopFront", then "Windows" and "LitWindows" (each only when the
    /// building has some), "Trim" and "RoofDetails". Every part is one merged mesh, so a building is a handful of draws.
    /// </summary>
    public static GameObject Building(Scene scene, Transform? parent, float width, float depth, float height, Color facade, int seed = 0)
    {
        CheckSize(width, nameof(width), 2f);
        CheckSize(depth, nameof(depth), 2f);
        CheckSize(height, nameof(height), GroundFloorHeight + 1f);
        var root = Root(scene, "Building", parent);
        var body = Pivot(scene, "Body", root.Transform, Vector3.Zero);

        // The facade is flat quads, not thin boxes: a software rasterizer pays for every triangle, and a box on a wall
        // spends ten of its twelve on a back against the wall and ends too small to see. Each storey's windows are one
        // glass strip with the wall's piers standing in front of it between the panes, so a storey costs one quad
        // more than its piers instead of one per window; lit panes lie over the strip. Ledges show only their fronts,
        // tops and, where the street looks up at them, undersides.
        var walls = new MeshBuilder();
        var shop = new MeshBuilder();
        var windows = new MeshBuilder();
        var lit = new MeshBuilder();
        var trim = new MeshBuilder();
        var roof = new MeshBuilder();

        // Four faces: outward normal, distance of the wall from the centre, and the wall's length.
        var faces = new (Vector3 normal, float half, float span)[]
        {
            (Vector3.UnitZ, depth / 2f, width), (-Vector3.UnitZ, depth / 2f, width),
            (Vector3.UnitX, width / 2f, depth), (-Vector3.UnitX, width / 2f, depth),
        };
        var up = Vector3.UnitY;
        int storeys = 0;
        for (float y = FirstWindowRow; y + WindowHeight / 2f < height - 1.2f; y += StoreyHeight)
        {
            storeys++;
        }
        for (int f = 0; f < faces.Length; f++)
        {
            var (normal, half, span) = faces[f];
            // along x up == normal, so quads spanned by (along, up) face out of the wall.
            var along = new Vector3(normal.Z, 0, -normal.X);
            var wall = normal * half;
            // The wall itself; the roof and parapet cover its top, and its foot stands on the ground.
            walls.AddQuad(wall + up * (height / 2f), along * span, up * height);
            // Shop glass along the ground floor, with pillars of wall between panes.
            int panes = Math.Max(1, (int)(span / 4f));
            float paneWidth = span / panes;
            for (int i = 0; i < panes; i++)
            {
                float c = -span / 2f + paneWidth * (i + 0.5f);
                shop.AddQuad(wall + along * c + normal * GlassLift + up * 1.6f, along * (paneWidth - 0.6f), up * 2.6f);
            }
            // The band over the shops reaches past the corners by its depth, so neighbouring bands meet without ends.
            AddLedge(trim, wall + up * (GroundFloorHeight - 0.2f), normal, along, span + 2f * BandDepth, 0.35f, BandDepth, underside: true);
            // Window grid above the ground floor.
            int columns = Math.Max(1, (int)((span - 1f) / WindowSpacing));
            float colStep = span / columns;
            if (storeys > 0)
            {
                // Piers run from inside the shop band to inside the cornice, so the ledges hide their ends (and the
                // slivers of shadow the ends would throw on the wall below).
                float pier = colStep - WindowWidth;
                float pierBottom = GroundFloorHeight - 0.2f;
                float pierTop = height - 0.2f;
                for (int col = 1; col < columns; col++)
                {
                    walls.AddQuad(wall + along * (-span / 2f + colStep * col) + normal * PierLift + up * ((pierBottom + pierTop) / 2f),
                        along * pier, up * (pierTop - pierBottom));
                }
            }
            for (int floor = 0; floor < storeys; floor++)
            {
                float y = FirstWindowRow + floor * StoreyHeight;
                windows.AddQuad(wall + normal * GlassLift + up * y, along * (span - colStep + WindowWidth), up * WindowHeight);
                for (int col = 0; col < columns; col++)
                {
                    var centre = wall + along * (-span / 2f + colStep * (col + 0.5f)) + up * y;
                    if (Effects.Hash01(seed * 7919 + f * 1013 + floor * 97 + col) < LitWindowShare)
                    {
                        lit.AddQuad(centre + normal * PierLift, along * WindowWidth, up * WindowHeight);
                    }
                    AddLedge(trim, centre - up * (WindowHeight / 2f + SillHeight / 2f), normal, along, WindowWidth + 0.3f, SillHeight, SillDepth, underside: false);
                }
            }
            // Cornice at the roof line, reaching past the corners like the band.
            AddLedge(trim, wall + up * (height - 0.2f), normal, along, span + 2f * CorniceDepth, 0.4f, CorniceDepth, underside: true);
            // Parapet standing on the wall's top: its outer face continues the wall, its top and inner face show from above.
            trim.AddQuad(wall + up * (height + ParapetHeight / 2f), along * span, up * ParapetHeight);
            trim.AddQuad(wall - normal * (ParapetThickness / 2f) + up * (height + ParapetHeight), along * span, -normal * ParapetThickness);
            trim.AddQuad(wall - normal * ParapetThickness + up * (height + ParapetHeight / 2f), -along * (span - 2f * ParapetThickness), up * ParapetHeight);
        }
        // The body was made first so that it stays child 0; its mesh is only known now.
        var wallMesh = walls.Build("BuildingWalls");
        body.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = wallMesh;
            r.material = Materials.Solid(facade);
        });

        // Roof clutter, placed by the seed so neighbouring buildings differ.
        int units = 1 + (int)(Effects.Hash01(seed * 31 + 1) * 3f);
        for (int i = 0; i < units; i++)
        {
            float ux = (Effects.Hash01(seed * 31 + 10 + i) - 0.5f) * (width - 3f);
            float uz = (Effects.Hash01(seed * 31 + 20 + i) - 0.5f) * (depth - 3f);
            roof.AddBox(new Vector3(ux, height + 0.5f, uz), new Vector3(1.6f, 1f, 1.2f));
            roof.AddBox(new Vector3(ux, height + 1.05f, uz), new Vector3(1.0f, 0.1f, 0.8f));
        }
        float kind = Effects.Hash01(seed * 31 + 5);
        if (kind < 0.4f && width > 6f && depth > 6f)
        {
            var at = new Vector3(width * 0.22f, height, -depth * 0.22f);
            roof.Add(Shapes.LowCylinder, at + new Vector3(0, 2.4f, 0), new Vector3(2.2f, 2f, 2.2f));
            roof.Add(Shapes.LowCone, at + new Vector3(0, 3.8f, 0), new Vector3(2.4f, 0.8f, 2.4f));
            foreach (var leg in new[] { new Vector3(-0.7f, 0, -0.7f), new Vector3(0.7f, 0, -0.7f), new Vector3(-0.7f, 0, 0.7f), new Vector3(0.7f, 0, 0.7f) })
            {
                roof.AddBox(at + leg + new Vector3(0, 0.7f, 0), new Vector3(0.15f, 1.4f, 0.15f));
            }
        }
        else if (kind < 0.7f)
        {
            var at = new Vector3(-width * 0.25f, height, depth * 0.2f);
            roof.AddBox(at + new Vector3(0, 3f, 0), new Vector3(0.15f, 6f, 0.15f));
            roof.AddBox(at + new Vector3(0, 4.5f, 0), new Vector3(1.2f, 0.08f, 0.08f));
        }

        // Nothing flush with a wall casts a shadow worth its triangles: the body's shadow already has the outline.
        Merged(scene, "ShopFront", root.Transform, shop.Build("ShopFront"), Materials.Solid(Palette.Glass), castShadows: false);
        if (!windows.IsEmpty)
        {
            Merged(scene, "Windows", root.Transform, windows.Build("Windows"), Materials.Solid(Palette.Glass), castShadows: false);
        }
        if (!lit.IsEmpty)
        {
            Merged(scene, "LitWindows", root.Transform, lit.Build("LitWindows"), Materials.Glow(Palette.GlassLit), castShadows: false);
        }
        Merged(scene, "Trim", root.Transform, trim.Build("Trim"), Materials.Solid(Palette.Darken(facade, 0.25f)), castShadows: false);
        roof.AddFlat(new Vector3(0, height + 0.04f, 0), new Vector2(width - 0.6f, depth - 0.6f));
        Merged(scene, "RoofDetails", root.Transform, roof.Build("RoofDetails"), Materials.Solid(Palette.RoofTar));
        return root;
    }

    /// <summary>
    /// A ledge of <paramref name="length"/> by <paramref name="height"/> standing <paramref name="ledgeDepth"/> out of a
    /// wall, centred on <paramref name="onWall"/> (a point on the wall's surface): its front and top, and its underside
    /// when the street can look up at it. Its back is against the wall and its ends meet a neighbour or are too small to see.
    /// </summary>
    private static void AddLedge(MeshBuilder mesh, Vector3 onWall, Vector3 normal, Vector3 along, float length, float height, float ledgeDepth, bool underside)
    {
        var up = Vector3.UnitY;
        var middle = onWall + normal * (ledgeDepth / 2f);
        mesh.AddQuad(onWall + normal * ledgeDepth, along * length, up * height);
        mesh.AddQuad(middle + up * (height / 2f), along * length, -normal * ledgeDepth);
        if (underside)
        {
            mesh.AddQuad(middle - up * (height / 2f), along * length, normal * ledgeDepth);
        }
    }

    /// <summary>
    /// A straight road tile along Z, <see cref="RoadWidth"/> wide and <paramref name="length"/> long, centred on the
    /// origin with its surface at y 0: asphalt, a double yellow centre line, dashed white lane lines and edge lines.
    /// With <paramref name="crosswalk"/> a zebra crossing and stop lines sit across its middle.
    /// Children: 0 "Asphalt", 1 "Markings", 2 "CentreLine".
    /// </summary>
    public static GameObject Road(Scene scene, Transform? parent = null, float length = RoadTileLength, bool crosswalk = false)
    {
        CheckSize(length, nameof(length), 1f);
        var root = Root(scene, crosswalk ? "RoadCrosswalk" : "Road", parent);
        Part(scene, "Asphalt", root.Transform, Primitives.Plane, Materials.Solid(Palette.Asphalt), Vector3.Zero, new Vector3(RoadWidth, 1f, length), default, castShadows: false);
        var white = new MeshBuilder();
        var yellow = new MeshBuilder();
        float edge = RoadWidth / 2f - 0.3f;
        white.AddFlat(new Vector3(-edge, MarkingLift, 0), new Vector2(0.18f, length));
        white.AddFlat(new Vector3(edge, MarkingLift, 0), new Vector2(0.18f, length));
        const float Dash = 3f;
        const float Gap = 3f;
        float zebraHalf = crosswalk ? 2.2f : -1f;
        for (float z = -length / 2f + Gap / 2f; z + Dash <= length / 2f + 0.001f; z += Dash + Gap)
        {
            float mid = z + Dash / 2f;
            if (MathF.Abs(mid) < zebraHalf + Dash / 2f)
            {
                continue;
            }
            white.AddFlat(new Vector3(-LaneWidth, MarkingLift, mid), new Vector2(0.15f, Dash));
            white.AddFlat(new Vector3(LaneWidth, MarkingLift, mid), new Vector2(0.15f, Dash));
        }
        if (crosswalk)
        {
            for (float x = -RoadWidth / 2f + 0.9f; x < RoadWidth / 2f - 0.5f; x += 1.2f)
            {
                white.AddFlat(new Vector3(x, MarkingLift, 0), new Vector2(0.6f, 3.2f));
            }
            white.AddFlat(new Vector3(RoadWidth / 4f, MarkingLift, 2.6f), new Vector2(RoadWidth / 2f - 0.4f, 0.35f));
            white.AddFlat(new Vector3(-RoadWidth / 4f, MarkingLift, -2.6f), new Vector2(RoadWidth / 2f - 0.4f, 0.35f));
        }
        float centreLength = crosswalk ? (length / 2f - zebraHalf - 0.8f) : length;
        if (centreLength > 0.1f)
        {
            foreach (float side in crosswalk ? new[] { -1f, 1f } : new[] { 0f })
            {
                float cz = crosswalk ? side * (length / 2f - centreLength / 2f) : 0f;
                yellow.AddFlat(new Vector3(-0.15f, MarkingLift, cz), new Vector2(0.12f, centreLength));
                yellow.AddFlat(new Vector3(0.15f, MarkingLift, cz), new Vector2(0.12f, centreLength));
            }
        }
        Merged(scene, "Markings", root.Transform, white.Build("Markings"), Materials.Solid(Palette.MarkingWhite), castShadows: false);
        if (!yellow.IsEmpty)
        {
            Merged(scene, "CentreLine", root.Transform, yellow.Build("CentreLine"), Materials.Solid(Palette.MarkingYellow), castShadows: false);
        }
        return root;
    }

    /// <summary>
    /// An intersection square, <see cref="RoadWidth"/> on each side, with a yellow box junction of diagonal stripes at its heart.
    /// Children: 0 "Asphalt", 1 "Markings".
    /// </summary>
    public static GameObject RoadIntersection(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, "RoadIntersection", parent);
        Part(scene, "Asphalt", root.Transform, Primitives.Plane, Materials.Solid(Palette.Asphalt), Vector3.Zero, new Vector3(RoadWidth, 1f, RoadWidth), default, castShadows: false);
        var marks = new MeshBuilder();
        float h = RoadWidth / 2f - 3.5f;
        marks.AddFlat(new Vector3(0, MarkingLift, h), new Vector2(2 * h, 0.15f));
        marks.AddFlat(new Vector3(0, MarkingLift, -h), new Vector2(2 * h, 0.15f));
        marks.AddFlat(new Vector3(h, MarkingLift, 0), new Vector2(0.15f, 2 * h));
        marks.AddFlat(new Vector3(-h, MarkingLift, 0), new Vector2(0.15f, 2 * h));
        // Parallel diagonal stripes filling the box (lines x - z = c), each cut to the box.
        for (float c = -2f * h + 1.6f; c < 2f * h - 0.8f; c += 1.6f)
        {
            float length = (2f * h - MathF.Abs(c)) * MathF.Sqrt(2f) - 0.3f;
            marks.AddFlat(new Vector3(c / 2f, MarkingLift, -c / 2f), new Vector2(0.15f, length), 45f);
        }
        Merged(scene, "Markings", root.Transform, marks.Build("Hatching"), Materials.Solid(Palette.MarkingYellow), castShadows: false);
        return root;
    }

    /// <summary>
    /// A sidewalk slab along Z, <paramref name="width"/> wide and <paramref name="length"/> long, its top at
    /// <see cref="CurbHeight"/>, with paving joints and a light curb along its -X edge (the road side).
    /// Children: 0 "Slab", 1 "Curb", 2 "Joints".
    /// </summary>
    public static GameObject Sidewalk(Scene scene, Transform? parent = null, float length = RoadTileLength, float width = 4f)
    {
        CheckSize(length, nameof(length), 0.5f);
        CheckSize(width, nameof(width), 0.5f);
        var root = Root(scene, "Sidewalk", parent);
        Box(scene, "Slab", root.Transform, Palette.Concrete, new Vector3(0, CurbHeight / 2f, 0), new Vector3(width, CurbHeight, length));
        Box(scene, "Curb", root.Transform, Palette.Curb, new Vector3(-width / 2f + 0.15f, CurbHeight / 2f + 0.01f, 0), new Vector3(0.3f, CurbHeight + 0.02f, length));
        var joints = new MeshBuilder();
        for (float z = -length / 2f + 2f; z < length / 2f - 0.01f; z += 2f)
        {
            joints.AddFlat(new Vector3(0.15f, CurbHeight + 0.005f, z), new Vector2(width - 0.3f, 0.06f));
        }
        if (joints.IsEmpty)
        {
            joints.AddFlat(new Vector3(0.15f, CurbHeight + 0.005f, 0), new Vector2(width - 0.3f, 0.06f));
        }
        Merged(scene, "Joints", root.Transform, joints.Build("Joints"), Materials.Solid(Palette.ConcreteDark), castShadows: false);
        return root;
    }

    /// <summary>A flat ground square of <paramref name="size"/> at y 0 (grass by default) to stand the city on.</summary>
    public static GameObject Ground(Scene scene, Transform? parent = null, float size = 400f, Color? colour = null)
    {
        CheckSize(size, nameof(size), 1f);
        var root = Root(scene, "Ground", parent);
        Part(scene, "Surface", root.Transform, Primitives.Plane, Materials.Solid(colour ?? Palette.Grass), new Vector3(0, -0.01f, 0), new Vector3(size, 1f, size), default, castShadows: false);
        return root;
    }

    /// <summary>A street lamp 7.2 high whose arm reaches over +Z; the lamp's underside glows. Children: 0 "Pole", 1 "Arm", 2 "Lamp".</summary>
    public static GameObject StreetLamp(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, "StreetLamp", parent);
        var metal = Materials.Solid(Palette.MetalDark);
        var pole = new MeshBuilder()
            .Add(Shapes.LowCylinder, new Vector3(0, 0.3f, 0), new Vector3(0.45f, 0.6f, 0.45f))
            .Add(Shapes.LowCylinder, new Vector3(0, 3.6f, 0), new Vector3(0.2f, 7.2f, 0.2f));
        Merged(scene, "Pole", root.Transform, pole.Build("LampPole"), metal);
        Box(scene, "Arm", root.Transform, metal, new Vector3(0, 7.1f, 0.9f), new Vector3(0.14f, 0.14f, 1.9f));
        var lamp = Pivot(scene, "Lamp", root.Transform, new Vector3(0, 6.95f, 1.75f)).Transform;
        Box(scene, "Hood", lamp, metal, Vector3.Zero, new Vector3(0.6f, 0.2f, 0.9f));
        Box(scene, "Light", lamp, Materials.Glow(Palette.LampLight), new Vector3(0, -0.12f, 0), new Vector3(0.5f, 0.05f, 0.8f));
        return root;
    }

    /// <summary>A street tree about 5 high: trunk, a crown of three leafy balls and a square planter. <paramref name="variant"/> varies the crown.</summary>
    public static GameObject Tree(Scene scene, Transform? parent = null, int variant = 0)
    {
        var root = Root(scene, "Tree", parent);
        var planter = new MeshBuilder();
        planter.AddBox(new Vector3(0, 0.15f, 0.7f), new Vector3(1.6f, 0.3f, 0.2f));
        planter.AddBox(new Vector3(0, 0.15f, -0.7f), new Vector3(1.6f, 0.3f, 0.2f));
        planter.AddBox(new Vector3(0.7f, 0.15f, 0), new Vector3(0.2f, 0.3f, 1.2f));
        planter.AddBox(new Vector3(-0.7f, 0.15f, 0), new Vector3(0.2f, 0.3f, 1.2f));
        Merged(scene, "Planter", root.Transform, planter.Build("Planter"), Materials.Solid(Palette.ConcreteDark));
        Tube(scene, "Trunk", root.Transform, Materials.Solid(Palette.TreeTrunk), new Vector3(0, 1.3f, 0), new Vector3(0.32f, 2.6f, 0.32f));
        float h = Effects.Hash01(variant * 13 + 3);
        var crown = Pivot(scene, "Crown", root.Transform, new Vector3(0, 3.4f + h * 0.6f, 0)).Transform;
        var dark = Materials.Solid(Palette.TreeLeaves);
        var light = Materials.Solid(Palette.TreeLeavesLight);
        Ball(scene, "LeavesMain", crown, dark, Vector3.Zero, new Vector3(2.8f, 2.4f, 2.8f));
        Ball(scene, "LeavesSide", crown, light, new Vector3(0.7f + h * 0.3f, 0.5f, 0.3f), new Vector3(1.8f, 1.6f, 1.8f));
        Ball(scene, "LeavesTop", crown, light, new Vector3(-0.4f, 1.0f, -0.4f * h), new Vector3(1.6f, 1.4f, 1.6f));
        return root;
    }

    /// <summary>A wooden crate of edge <paramref name="size"/> resting on the origin, with a darker frame and cross braces.</summary>
    public static GameObject Crate(Scene scene, Transform? parent = null, float size = 1.2f)
    {
        CheckSize(size, nameof(size), 0.1f);
        var root = Root(scene, "Crate", parent);
        Box(scene, "Box", root.Transform, Palette.CrateWood, new Vector3(0, size / 2f, 0), new Vector3(size * 0.96f));
        var frame = new MeshBuilder();
        float e = size / 2f;
        float t = size * 0.1f;
        for (int a = 0; a < 3; a++)
        {
            for (int i = 0; i < 4; i++)
            {
                float u = (i & 1) == 0 ? -e + t / 2f : e - t / 2f;
                float v = (i & 2) == 0 ? -e + t / 2f : e - t / 2f;
                var centre = a switch { 0 => new Vector3(0, u, v), 1 => new Vector3(u, 0, v), _ => new Vector3(u, v, 0) };
                var extent = a switch { 0 => new Vector3(size, t, t), 1 => new Vector3(t, size, t), _ => new Vector3(t, t, size) };
                frame.AddBox(centre + new Vector3(0, e, 0), extent);
            }
        }
        // Diagonal braces on the four sides.
        float diag = size * 1.2f;
        frame.AddBox(new Vector3(0, e, e - t / 3f), new Vector3(t * 0.8f, diag, t * 0.6f), new Vector3(0, 0, 45));
        frame.AddBox(new Vector3(0, e, -e + t / 3f), new Vector3(t * 0.8f, diag, t * 0.6f), new Vector3(0, 0, -45));
        frame.AddBox(new Vector3(e - t / 3f, e, 0), new Vector3(t * 0.6f, diag, t * 0.8f), new Vector3(45, 0, 0));
        frame.AddBox(new Vector3(-e + t / 3f, e, 0), new Vector3(t * 0.6f, diag, t * 0.8f), new Vector3(-45, 0, 0));
        Merged(scene, "Frame", root.Transform, frame.Build("CrateFrame"), Materials.Solid(Palette.CrateFrame));
        return root;
    }

    private static void CheckSize(float value, string name, float minimum)
    {
        if (!float.IsFinite(value) || value < minimum)
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite size of at least {minimum}");
        }
    }
}
