using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Physics;

/// <summary>
/// Scene queries for game code: the same as the methods of <see cref="PhysicsWorld"/>, reached through a scene.
/// Call them on the game thread, in any update; they see the world as of the last physics step.
/// </summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The mask with only <paramref name="layer"/> (0..31).</summary>
    public static int LayerMask(int layer)
    {
        if ((uint)layer >= PhysicsWorld.LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
        }
        return 1 << layer;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static Collider[] OverlapSphere(Scene scene, Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true) =>
        PhysicsWorld.Of(scene).OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static Collider[] OverlapSphere(PhysicsWorld world, Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.OverlapSphere(center, radius, layerMask, includeTriggers);
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphereNonAlloc"/>
    public static int OverlapSphereNonAlloc(Scene scene, Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = true) =>
        PhysicsWorld.Of(scene).OverlapSphereNonAlloc(center, radius, results, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphereNonAlloc"/>
    public static int OverlapSphereNonAlloc(PhysicsWorld world, Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.OverlapSphereNonAlloc(center, radius, results, layerMask, includeTriggers);
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        PhysicsWorld.Of(scene).Raycast(origin, direction, maxDistance, out hit, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(PhysicsWorld world, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Raycast(origin, direction, maxDistance, out hit, layerMask, includeTriggers);
    }

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Scene scene, Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        PhysicsWorld.Of(scene).SphereCast(origin, radius, direction, maxDistance, out hit, layerMask, includeTriggers);
}
