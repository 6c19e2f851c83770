using System.Numerics;
using Ironshift.Desktop.Rendering;

namespace Ironshift.Desktop.Tests;

/// <summary>The occlusion picture on its own (no window): what a wall hides, and what it must not.</summary>
public class OcclusionBufferTests
{
    /// <summary>A picture for a camera at the origin looking along +Z with a 60 degree view.</summary>
    private static OcclusionBuffer Looking()
    {
        var projection = ViewMath.Perspective(60f, 16f / 9f, 0.3f, 500f);
        var buffer = new OcclusionBuffer();
        buffer.Begin(ViewMath.View(Vector3.Zero, Quaternion.Identity) * projection, 0.3f, projection.M11, projection.M22);
        return buffer;
    }

    /// <summary>That camera, and an 8 x 6 wall facing it at z = 10.</summary>
    private static OcclusionBuffer WallAhead()
    {
        var buffer = Looking();
        Vector3 a = new(-4f, -3f, 10f), b = new(4f, -3f, 10f), c = new(4f, 3f, 10f), d = new(-4f, 3f, 10f);
        buffer.AddOccluder(a, b, c, d);
        return buffer;
    }

    public static TheoryData<string, Vector3, float, bool> Cases() => new()
    {
        { "straight behind", new Vector3(0f, 0f, 20f), 0.9f, false },
        { "far behind, small", new Vector3(1f, 1f, 80f), 0.5f, false },
        { "in front of the wall", new Vector3(0f, 0f, 5f), 0.9f, true },
        { "reaching through the wall", new Vector3(0f, 0f, 10.5f), 0.9f, true },
        { "peeking past the right edge", new Vector3(8.3f, 0f, 20f), 0.9f, true },
        { "peeking over the top", new Vector3(0f, 6.3f, 20f), 0.9f, true },
        { "beside the wall", new Vector3(15f, 0f, 20f), 0.9f, true },
        { "peeking past the bottom left corner", new Vector3(-8.4f, -6.3f, 20f), 0.5f, true },
        { "around the camera", new Vector3(0f, 0f, 0.5f), 1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sphere_IsHiddenOnlyWhenWhollyBehindTheWall(string where, Vector3 centre, float radius, bool visible)
    {
        var buffer = WallAhead();
        Assert.True(buffer.HasOccluders);
        Assert.True(buffer.MayBeVisible(centre, radius) == visible, $"{where}: expected {(visible ? "visible" : "hidden")}; centre cell {buffer.DepthAt(OcclusionBuffer.Width / 2, OcclusionBuffer.Height / 2)}, corner {buffer.DepthAt(0, 0)}");
    }

    [Fact]
    public void WallGivenAsTwoTriangles_StillHidesWhatIsBesideItsDiagonal_ButNotOnIt()
    {
        var buffer = Looking();
        Vector3 a = new(-4f, -3f, 10f), b = new(4f, -3f, 10f), c = new(4f, 3f, 10f), d = new(-4f, 3f, 10f);
        buffer.AddOccluder(a, b, c);
        buffer.AddOccluder(a, c, d);
        // Cells the diagonal crosses are covered by neither triangle whole, so what stands behind them shows:
        // less is hidden, never more.
        Assert.True(buffer.MayBeVisible(new Vector3(0f, 0f, 20f), 0.9f));
        Assert.False(buffer.MayBeVisible(new Vector3(2.5f, -1.5f, 20f), 0.9f));
    }

    [Fact]
    public void WallAlongTheStreet_HidesWhatStandsBehindIt_NotWhatStandsBeforeIt()
    {
        // A facade running away from the camera on its right, facing the street (-X), from 5 to 40 metres ahead.
        var buffer = Looking();
        buffer.AddOccluder(new Vector3(5f, -3f, 5f), new Vector3(5f, 3f, 5f), new Vector3(5f, 3f, 40f), new Vector3(5f, -3f, 40f));
        Assert.False(buffer.MayBeVisible(new Vector3(9f, 0f, 20f), 1f), "a box behind the facade should be hidden");
        Assert.True(buffer.MayBeVisible(new Vector3(4f, 0f, 20f), 0.8f), "a box in the street before the facade should show");
        Assert.True(buffer.MayBeVisible(new Vector3(6f, 0f, 80f), 1f), "a box seen past the facade's far end should show");
    }

    [Fact]
    public void WithoutOccluders_EverythingMayShow()
    {
        var buffer = Looking();
        // A wall that crosses the near plane cannot be trusted to hide anything.
        buffer.AddOccluder(new Vector3(-4f, -3f, -1f), new Vector3(4f, -3f, 10f), new Vector3(4f, 3f, 10f));
        Assert.True(buffer.MayBeVisible(new Vector3(0f, 0f, 20f), 0.5f));
    }
}
