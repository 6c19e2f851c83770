using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Tests.Content;

/// <summary>
/// An effect switched off until the fight shows it (a kick's swirl under the robot) has its colour steps made with the
/// level: its first showing makes less, and looks the same frame by frame as one that was never prepared.
/// </summary>
public class PreparedEffectTests
{
    /// <summary>The swirl under a switched-off parent, shown after a second: its pieces' materials over its first
    /// second, and the bytes the frame it first showed allocated.</summary>
    private static (List<string> looks, long shownWith) Show(bool prepared)
    {
        var engine = new Engine();
        GameObject holder = null!;
        var scene = engine.CreateScene("Level", s =>
        {
            holder = s.CreateObject("KickEffect");
            Effects.KickSwirl(s, holder.Transform);
            holder.SetActive(false);
        });
        engine.StepFrames(2);
        if (prepared)
        {
            engine.PrepareForPlay(scene);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        holder.SetActive(true);
        engine.Step(1f / 60f);
        long shownWith = GC.GetAllocatedBytesForCurrentThread() - before;
        var looks = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            engine.Step(1f / 60f);
            looks.Add(string.Join(",", holder.GetComponentsInChildren<MeshRenderer>().Select(r => r.material.Albedo.ToString())));
        }
        return (looks, shownWith);
    }

    [Fact]
    public void ASwitchedOffEffect_PreparedWithTheLevel_ShowsTheSame_AndMakesLessAsItFirstShows()
    {
        // Both ways once first: the code they run is compiled before anything is measured.
        Show(prepared: false);
        Show(prepared: true);

        var plain = Show(prepared: false);
        var prepared = Show(prepared: true);

        Assert.Equal(plain.looks, prepared.looks);
        Assert.True(prepared.shownWith < plain.shownWith, $"{prepared.shownWith} B prepared, {plain.shownWith} B not");
    }
}
