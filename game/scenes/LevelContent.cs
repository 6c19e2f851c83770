using System.Runtime.CompilerServices;
using Ironshift.Game.Content;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The level's one-time content, the same in every copy of the scene: the HUD's painted sprites and the synthesised
/// sounds. Making them costs a level's first load a few hundred milliseconds; started on a worker thread when the
/// level begins to load, they are ready by the time the loading steps reach them, while the loading screen draws.
/// Each is a pure function of the code (seeded, never the game's random numbers), so which thread makes it changes
/// nothing in the game; a part the steps reach first is made there, the other thread waiting for it.
/// </summary>
internal static class LevelContent
{
    private static readonly Lock s_lock = new();
    private static Task? s_making;

    /// <summary>Starts making the content, once per process; later calls return the same task.</summary>
    public static Task PrepareInBackground()
    {
        lock (s_lock)
        {
            return s_making ??= Task.Run(Make);
        }
    }

    /// <summary>Makes everything now, on this thread (what is already made is kept).</summary>
    internal static void Make()
    {
        RuntimeHelpers.RunClassConstructor(typeof(HudSprites).TypeHandle);
        foreach (string name in Sounds.Names)
        {
            _ = Sounds.Get(name);
        }
    }
}
