/*
 * Takes the baseline scene through its cycle: Gather refreshes the loose list after an engine
 * step, MergeStill moves what has stood still into groups, and a later Gather takes a member out
 * again once it has moved. The order matters, since merging depends on the frames gathered before
 * it. The second test fills one group by hand with a generated strip mesh, which reaches the index
 * limit without loading a level.
 */
using System.Numerics;
using Ironshift.Bench.Soak;
using Ironshift.Bench.Window.Baseline;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Desktop.Tests.Bench;

/// <summary>What the plain raylib baseline draws, gathered headless from the real level 19 (no window needed): the
/// city's renderers and camera, the still ones merged into patches that 16-bit indices can address, and a merged one
/// that moves taken back out.</summary>
public sealed class BaselineSceneTests
{
    [Fact]
    public void Level19_GathersTheCityAndCamera_MergesWhatStandsStill_AndTakesBackWhatMoves()
    {
        var engine = FightSetup.NewEngine(FightSetup.HeaviestLevel);
        engine.LoadSceneNow(GameScenes.GamePlay);
        var scene = new BaselineScene();
        // The bound is inclusive, giving one gather more than StillFrames: the first only sets the
        // positions that the later ones are compared with.
        for (int i = 0; i <= BaselineScene.StillFrames; i++)
        {
            engine.Step(1f / 60f);
            scene.Gather(engine.ActiveScene);
        }
        Assert.NotNull(scene.Camera);
        int before = scene.Loose.Count;
        Assert.True(before > 500, $"only {before} renderers gathered from level 19");
        // A NaN or infinite radius would spoil any distance or visibility test made with it, so
        // finiteness is checked along with the sign.
        Assert.All(scene.Loose, item => Assert.True(item.Mesh.TriangleCount > 0 && float.IsFinite(item.Radius) && item.Radius >= 0));

        int merged = scene.MergeStill();
        Assert.True(merged > before / 2, $"{merged} of {before} renderers merged");
        foreach (var group in scene.Groups)
        {
            var parts = group.Build();
            Assert.NotEmpty(parts);
            Assert.All(parts, p =>
            {
                Assert.Equal(p.Positions.Length, p.Normals.Length);
                Assert.Equal(p.Positions.Length, p.Colours.Length);
                Assert.True(p.Indices.Length > 0 && p.Indices.Length % 3 == 0);
                // Indices count from the start of their own part, not of the whole group, so each
                // must stay below that part's vertex count.
                Assert.All(p.Indices, i => Assert.True(i < p.Positions.Length));
            });
            Assert.True(group.Radius > 0);
        }

        engine.Step(1f / 60f);
        scene.Gather(engine.ActiveScene);
        // Merged renderers must not be gathered as loose again. The 50 leaves room for objects
        // that appear or start moving in this step: with 600 before and 500 merged, up to 150 may
        // be loose.
        Assert.True(scene.Loose.Count <= before - merged + 50, $"{scene.Loose.Count} loose after merging {merged} of {before}");

        // A merged building block moved: drawn on its own from then on, its patch merged again without it.
        var group0 = scene.Groups.First(g => g.Members.Count > 0);
        var (renderer, _) = group0.Members[0];
        // Cleared by hand so that the flag found set at the end can only come from the Gather that
        // follows the move.
        group0.Dirty = false;
        renderer.gameObject.Transform.Position += new Vector3(0, 5, 0);
        scene.Gather(engine.ActiveScene);
        // Several renderers can share one mesh, so the mesh alone does not identify the block; the
        // world matrix must match its new place too.
        Assert.Contains(scene.Loose, item => ReferenceEquals(item.Mesh, renderer.mesh) && item.World == renderer.gameObject.Transform.LocalToWorld);
        Assert.DoesNotContain(group0.Members, m => ReferenceEquals(m.Renderer, renderer));
        Assert.True(group0.Dirty);
    }

    [Fact]
    public void MergedGroup_PastSixteenBitIndices_SplitsIntoParts_EachAddressingItsOwnVertices()
    {
        // A 16-bit index reaches 65,536 vertices. Two strips would need 80,000, so no two fit in
        // one part and three strips must give three parts.
        var big = Grid(40_000);
        var group = new MergedGroup(new MergeKey(0, 0, Color.Black, false, true));
        for (int i = 0; i < 3; i++)
        {
            var r = new MeshRenderer { mesh = big };
            group.Members.Add((r, BaselineScene.Item(big, Matrix4x4.CreateTranslation(i * 10, 0, 0), Material.Of(Color.White), true)));
        }

        var parts = group.Build();

        Assert.Equal(3, parts.Count);
        Assert.All(parts, p => Assert.Equal(40_000, p.Positions.Length));
        Assert.All(parts, p => Assert.True(p.Indices.Max() < p.Positions.Length));
        // The strips are shifted by 0, 10 and 20 along X, so a gap of 20 between the first and
        // last part shows that the transforms went into the positions and that the parts keep the
        // members' order.
        Assert.Equal(20f, parts[2].Positions[0].X - parts[0].Positions[0].X, 3);
    }

    /// <summary>A strip of <paramref name="vertices"/> vertices in pairs, two triangles between each pair and the next.</summary>
    private static Mesh Grid(int vertices)
    {
        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        for (int i = 0; i < vertices; i++)
        {
            // Integer division gives both vertices of a pair the same X: 0 and 1 stand at 0, 2 and
            // 3 at 0.01, with Y alternating between 0 and 1.
            v[i] = new Vector3(i / 2 * 0.01f, i % 2, 0);
            n[i] = -Vector3.UnitZ;
        }
        var idx = new List<int>();
        // The last pair starts no quad, as there is no pair after it: 40,000 vertices give 19,999
        // quads and 119,994 indices, the highest being 39,999.
        for (int i = 0; i + 3 < vertices; i += 2)
        {
            idx.AddRange([i, i + 1, i + 2, i + 1, i + 3, i + 2]);
        }
        return new Mesh("strip", v, n, [.. idx]);
    }
}
