using Ironshift.Platform.Audio;

namespace Ironshift.Platform.Tests.Audio;

public class SilentAudioOutputTests
{
    private static readonly AudioClip Shot = AudioClip.Silence("Shot", 0.1f);
    private static readonly AudioClip Step = AudioClip.Silence("Step", 0.1f);

    [Fact]
    public void ALongRun_KeepsTheLatestPlaysInOrder_InStorageMadeWithTheOutput()
    {
        var output = new SilentAudioOutput();
        // A few plays first, so the voice pool and its table have what one play at a time needs.
        for (int i = 0; i < 8; i++)
        {
            output.Stop(output.Start(Step, 1f, 1f, loop: false));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++)
        {
            output.Stop(output.Start(i % 2 == 0 ? Shot : Step, i / 5000f, 1f, loop: false));
            output.Advance(0.01f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A ten-minute fight plays thousands of sounds: the record of them must not grow while it is fought.
        Assert.Equal(0, allocated);
        var played = output.Played;
        Assert.True(played.Count is > 1000 and < 5000, $"{played.Count} plays kept");
        Assert.Equal(4999 / 5000f, played[^1].Volume);
        for (int i = 1; i < played.Count; i++)
        {
            Assert.True(played[i].StartedAt > played[i - 1].StartedAt, "the plays are kept oldest first");
        }
        Assert.Equal(played.Count / 2, output.PlayCount(Shot));
        Assert.Equal(played.Count, played.Count(p => p.Clip == Shot || p.Clip == Step));
    }
}
