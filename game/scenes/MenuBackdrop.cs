/*
 * Builds the set that stands behind the menus and the story. Street lays road tiles, sidewalks,
 * lamps, trees and buildings under one root object and returns it, so moving the root moves the
 * whole street. Camera is independent of Street and adds a viewpoint at a given position. Neither
 * method keeps state between calls, and the seed varies only the buildings.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Scenes;

/// <summary>The 3D places behind the menus and the story: a short city street, and the cameras that look at it.</summary>
internal static class MenuBackdrop
{
    /// <summary>Half the street's length along Z.</summary>
    public const float HalfLength = 48f;

    private const float SidewalkWidth = 4f;
    private static readonly float[] BlockHeights = [22f, 9f, 40f, 14f, 30f, 12f];

    /// <summary>A street along Z through the origin: road tiles, sidewalks, buildings on both sides, lamps and trees.</summary>
    public static GameObject Street(Scene scene, Transform? parent, int seed)
    {
        var root = scene.CreateObject("Street", parent);
        Models.Ground(scene, root.Transform, 300f, Palette.ConcreteDark);
        // The cast drops any fraction, so a tile length that does not divide 96 leaves a bare
        // stretch at the +Z end.
        int tiles = (int)(2 * HalfLength / Models.RoadTileLength);
        for (int i = 0; i < tiles; i++)
        {
            float z = -HalfLength + (i + 0.5f) * Models.RoadTileLength;
            Models.Road(scene, root.Transform, crosswalk: i == tiles / 2).Transform.LocalPosition = new Vector3(0f, 0f, z);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float x = side * (Models.RoadWidth / 2f + SidewalkWidth / 2f);
                Models.Sidewalk(scene, root.Transform, Models.RoadTileLength, SidewalkWidth).Transform.LocalPosition = new Vector3(x, 0f, z);
                if (i % 2 == 0)
                {
                    var lamp = Models.StreetLamp(scene, root.Transform);
                    lamp.Transform.LocalPosition = new Vector3(side * (Models.RoadWidth / 2f + 0.6f), 0f, z);
                    lamp.Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? -90f : 90f, 0f);
                }
                else
                {
                    // Only odd tiles get here, so i % 3 gives 1, 0, 2 for tiles 1, 3 and 5, then
                    // repeats.
                    Models.Tree(scene, root.Transform, i % 3).Transform.LocalPosition = new Vector3(side * (Models.RoadWidth / 2f + 2.8f), 0f, z);
                }
            }
        }
        // A negative seed can make the remainders below negative, and indexing with one throws.
        int b = seed;
        // Centres run from -40 to 40, six a side. Since b rises with each building, seed 0 gives
        // the -X side heights 22, 40, 30 and the +X side 9, 14, 12, each set repeated once.
        for (float z = -HalfLength + 8f; z < HalfLength; z += 16f)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float height = BlockHeights[b % BlockHeights.Length];
                var facade = Palette.Facades[b % Palette.Facades.Count];
                var building = Models.Building(scene, root.Transform, 14f, 12f, height, facade, b);
                building.Transform.LocalPosition = new Vector3(side * (Models.RoadWidth / 2f + SidewalkWidth + 6.5f), 0f, z);
                building.Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? -90f : 90f, 0f);
                b++;
            }
        }
        return root;
    }

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>; the active one draws.</summary>
    public static Camera Camera(Scene scene, string name, Transform? parent, Vector3 position, Vector3 target, Color sky, float fieldOfView = 60f)
    {
        var go = scene.CreateObject(name, parent);
        go.Tag = Platform.Rendering.Camera.MainCameraTag;
        go.Transform.Position = position;
        // The direction depends on where the object stands, so the position has to be set first.
        go.Transform.LookAt(target);
        return go.AddComponent<Camera>(c => { c.backgroundColor = sky; c.fieldOfView = fieldOfView; });
    }
}
