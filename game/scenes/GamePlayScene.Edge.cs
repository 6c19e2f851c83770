using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>Depth of the row of buildings that closes the city beyond its outer ring road.</summary>
    public const float EdgeRowDepth = 16f;

    private const float EdgeMinWidth = 14f;
    private const float EdgeMaxWidth = 26f;
    private const float EdgeMinHeight = 14f;
    private const float EdgeMaxHeight = 40f;
    private const int EdgeSeed = 5531;

    /// <summary>Where the pavement outside the outer ring road starts, on either axis (its inner edge).</summary>
    public static float OuterStreetEdge => StreetLine(BlocksPerSide) + StreetWidth / 2f;

    /// <summary>The inner face of the row of buildings round the city: nothing of the player's gets past it.</summary>
    public static float CityWall => OuterStreetEdge + SidewalkWidth;

    /// <summary>
    /// Closes the city: a pavement along the outside of the outer ring road and, behind it, an unbroken row of solid
    /// buildings round all four sides, so a street that runs to the edge ends at a house front, as streets do, and no
    /// form can walk or drive off the ground. The row is taller than any camera stands, so the view never reaches
    /// past it. Draws from its own random numbers, so the city inside stays as it was.
    /// </summary>
    private static void BuildCityEdge(Scene scene, Transform city)
    {
        var random = new Random(EdgeSeed);
        // The ground and this row leave no gap below the horizon for the sky to show through.
        RenderSettings.Of(scene).GroundClosesView = true;
        var edge = scene.CreateObject("CityEdge", city);
        float walk = OuterStreetEdge + SidewalkWidth / 2f;
        float wall = CityWall;
        float outer = wall + EdgeRowDepth;
        foreach (int side in new[] { -1, 1 })
        {
            // The rows along x run past the corners; the rows along z fit between them.
            EdgePavement(scene, edge.Transform, new Vector3(0, 0, side * walk), alongX: true, 2f * wall, side);
            EdgePavement(scene, edge.Transform, new Vector3(side * walk, 0, 0), alongX: false, 2f * OuterStreetEdge, side);
            EdgeRow(scene, edge.Transform, random, alongX: true, -outer, outer, side * (wall + EdgeRowDepth / 2f));
            EdgeRow(scene, edge.Transform, random, alongX: false, -wall, wall, side * (wall + EdgeRowDepth / 2f));
        }
    }

    private static void EdgePavement(Scene scene, Transform parent, Vector3 centre, bool alongX, float length, int side)
    {
        var pavement = scene.CreateObject("EdgePavement", parent);
        pavement.Transform.LocalPosition = centre;
        // The kerb faces the road, towards the middle of the city.
        float yaw = alongX ? (side > 0 ? -90f : 90f) : (side > 0 ? 0f : 180f);
        pavement.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        pavement.AddComponent<BoxCollider>(b => { b.size = new Vector3(SidewalkWidth, Models.CurbHeight, length); b.center = new Vector3(0, Models.CurbHeight / 2f, 0); });
        Models.Sidewalk(scene, pavement.Transform, length, SidewalkWidth);
    }

    /// <summary>Buildings side by side from <paramref name="from"/> to <paramref name="to"/> along one axis, their
    /// centres at <paramref name="across"/> on the other, each as solid as it looks and touching the next.</summary>
    private static void EdgeRow(Scene scene, Transform parent, Random random, bool alongX, float from, float to, float across)
    {
        float at = from;
        while (at < to - 0.01f)
        {
            float width = Range(random, EdgeMinWidth, EdgeMaxWidth);
            // The last one takes what is left, or shares it with the one before when that would be too narrow.
            if (to - (at + width) < EdgeMinWidth)
            {
                width = to - at;
                if (width > EdgeMaxWidth)
                {
                    width /= 2f;
                }
            }
            float height = Range(random, EdgeMinHeight, EdgeMaxHeight);
            var facade = Palette.Facades[random.Next(Palette.Facades.Count)];
            var size = alongX ? new Vector2(width, EdgeRowDepth) : new Vector2(EdgeRowDepth, width);
            var building = Models.Building(scene, parent, size.X, size.Y, height, facade, random.Next());
            float middle = at + width / 2f;
            building.Transform.LocalPosition = alongX ? new Vector3(middle, 0, across) : new Vector3(across, 0, middle);
            building.AddComponent<BoxCollider>(b => { b.size = new Vector3(size.X, height, size.Y); b.center = new Vector3(0, height / 2f, 0); });
            at += width;
        }
    }
}
