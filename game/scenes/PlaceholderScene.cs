/*
 * Fills the given scene with a camera, a ground plane and a crate, which a private component then
 * turns a little on each update. Build does not look for objects from an earlier call, so calling
 * it twice on one scene adds a second set.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Scenes;

/// <summary>A small lit scene with a turning crate: what a run shows before a real scene is chosen.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        RenderSettings.Of(scene);
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 3, -6);
        camera.Transform.LookAt(Vector3.Zero);

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
        ground.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Plane; r.material = Material.Of(Color.FromHex(0x5A6068)); });

        var crate = scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = Material.Of(Color.FromHex(0xC8873A)); });
        crate.AddComponent<Spin>();
    }

    private sealed class Spin : Component
    {
        private const float DegreesPerSecond = 45f;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of the frame rate: 45 degrees a
        /// second makes a full turn in 8 seconds.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, DegreesPerSecond * Time.deltaTime, 0));
    }
}
