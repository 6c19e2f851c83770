using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Content;

/// <summary>
/// The few moves every model builder makes: an empty pivot, and a shaped part (a scaled primitive with a
/// renderer). Pivots keep unit scale so that the parts under them are never stretched by a joint; the size
/// lives only on the leaf that carries the mesh.
/// </summary>
internal static class ModelKit
{
    /// <summary>An empty object at a local position and rotation: a joint, an anchor or a group.</summary>
    public static GameObject Pivot(Scene scene, string name, Transform? parent, Vector3 position, Vector3 euler = default)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        if (euler != default)
        {
            go.Transform.LocalEulerAngles = euler;
        }
        return go;
    }

    /// <summary>A visible part: <paramref name="mesh"/> scaled to <paramref name="size"/> at a local position.</summary>
    public static GameObject Part(Scene scene, string name, Transform parent, Mesh mesh, Material material,
        Vector3 position, Vector3 size, Vector3 euler = default, bool castShadows = true)
    {
        var go = Pivot(scene, name, parent, position, euler);
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = material;
            r.castShadows = castShadows;
        });
        return go;
    }

    public static GameObject Box(Scene scene, string name, Transform parent, Color colour, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Part(scene, name, parent, Primitives.Cube, Materials.Solid(colour), position, size, euler);

    public static GameObject Box(Scene scene, string name, Transform parent, Material material, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Part(scene, name, parent, Primitives.Cube, material, position, size, euler);

    /// <summary>A sphere of diameter 1 scaled to <paramref name="size"/>; the low sphere, since model balls are joints and crowns, never big on screen.</summary>
    public static GameObject Ball(Scene scene, string name, Transform parent, Material material, Vector3 position, Vector3 size) =>
        Part(scene, name, parent, Shapes.LowSphere, material, position, size);

    /// <summary>A cylinder whose axis is Y before <paramref name="euler"/> turns it; size is (diameter, length, diameter).
    /// Model cylinders are under a metre across, so they use the ten-sided one.</summary>
    public static GameObject Tube(Scene scene, string name, Transform parent, Material material, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Part(scene, name, parent, Shapes.LowCylinder, material, position, size, euler);

    /// <summary>A cylinder lying along the local Z axis (a barrel pointing forward), <paramref name="diameter"/> wide.</summary>
    public static GameObject Barrel(Scene scene, string name, Transform parent, Material material, Vector3 centre, float diameter, float length) =>
        Part(scene, name, parent, Shapes.LowCylinder, material, centre, new Vector3(diameter, length, diameter), new Vector3(90, 0, 0));

    /// <summary>A cylinder lying along the local X axis (a wheel or an axle).</summary>
    public static GameObject Axle(Scene scene, string name, Transform parent, Material material, Vector3 centre, float diameter, float width) =>
        Part(scene, name, parent, Shapes.LowCylinder, material, centre, new Vector3(diameter, width, diameter), new Vector3(0, 0, 90));

    public static GameObject Cone(Scene scene, string name, Transform parent, Material material, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Part(scene, name, parent, Shapes.LowCone, material, position, size, euler);

    /// <summary>A part whose mesh was merged by a <see cref="MeshBuilder"/>; it is already in model units, so unit scale.</summary>
    public static GameObject Merged(Scene scene, string name, Transform parent, Mesh mesh, Material material, Vector3 position = default, bool castShadows = true) =>
        Part(scene, name, parent, mesh, material, position, Vector3.One, default, castShadows);

    /// <summary>Makes the root of a model and places it under <paramref name="parent"/>; the common edge check of every builder.</summary>
    public static GameObject Root(Scene scene, string name, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateObject(name, parent);
    }
}
