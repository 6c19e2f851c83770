using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Tests.Content;

/// <summary>Builds content in a headless scene and measures it.</summary>
internal static class ContentFixture
{
    /// <summary>Builds <paramref name="build"/> in a fresh running scene and returns the engine and the model's root.</summary>
    public static (Engine engine, GameObject root) Build(Func<Scene, GameObject> build)
    {
        var engine = new Engine();
        GameObject? root = null;
        engine.CreateScene("Content", s => root = build(s));
        return (engine, root!);
    }

    public static (Engine engine, GameObject root) Build(string catalogName)
    {
        var entry = ContentCatalog.Find(catalogName) ?? throw new ArgumentException($"no catalog entry '{catalogName}'");
        return Build(s => entry.Build(s, null));
    }

    /// <summary>Every transform of the tree under <paramref name="root"/>, root included, depth first.</summary>
    public static IEnumerable<Transform> Walk(Transform root)
    {
        yield return root;
        foreach (var c in root.Children)
        {
            foreach (var t in Walk(c))
            {
                yield return t;
            }
        }
    }

    /// <summary>World bounds of the active, enabled renderers under <paramref name="root"/>.</summary>
    public static (Vector3 min, Vector3 max) WorldBounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh is null)
            {
                continue;
            }
            var m = r.transform.LocalToWorld;
            var a = r.mesh.BoundsMin;
            var b = r.mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
