using System.Numerics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Content;

/// <summary>Meshes the unit primitives do not cover, made once and shared.</summary>
public static class Shapes
{
    private const int RingSegments = 40;

    /// <summary>A flat ring in the XZ plane, outer diameter 1 and inner diameter 0.8, seen from both sides.</summary>
    public static Mesh Ring { get; } = MakeRing("Ring", 0.4f, 0.5f);

    /// <summary>A thick flat ring (inner diameter 0.5), for shock waves that must read from above.</summary>
    public static Mesh WideRing { get; } = MakeRing("WideRing", 0.25f, 0.5f);

    /// <summary>A flat disc of diameter 1 in the XZ plane, seen from both sides (shadows, scorch marks).</summary>
    public static Mesh Disc { get; } = MakeRing("Disc", 0f, 0.5f);

    private static Mesh MakeRing(string name, float inner, float outer)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        // Two sheets, one facing up and one down, so the ring shows whichever way an effect turns it.
        foreach (float side in new[] { 1f, -1f })
        {
            int b = v.Count;
            for (int s = 0; s <= RingSegments; s++)
            {
                float a = MathF.Tau * s / RingSegments;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                v.Add(dir * inner);
                v.Add(dir * outer);
                n.Add(new Vector3(0, side, 0));
                n.Add(new Vector3(0, side, 0));
            }
            for (int s = 0; s < RingSegments; s++)
            {
                int i0 = b + s * 2;
                if (side > 0)
                {
                    idx.AddRange([i0, i0 + 1, i0 + 3, i0, i0 + 3, i0 + 2]);
                }
                else
                {
                    idx.AddRange([i0, i0 + 3, i0 + 1, i0, i0 + 2, i0 + 3]);
                }
            }
        }
        return new Mesh(name, [.. v], [.. n], [.. idx]);
    }
}
