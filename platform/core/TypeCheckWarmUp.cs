using System.Reflection;

namespace Ironshift.Platform.Core;

/// <summary>
/// The runtime keeps the answers to type checks (an <c>is</c>, an <c>as</c>, a cast, a component looked up by its
/// type) in one table for the whole process, and doubles it as new pairs of types are met, up to its largest size. A
/// long fight meets new pairs for minutes, and the last doubling (about 96 KB) fell at a moment no one could predict:
/// a form switch, a press, a body waking. Asking enough distinct pairs once, as the first level is set up, takes the
/// table to its largest size there; from then on new pairs replace old ones in place.
/// </summary>
public static class TypeCheckWarmUp
{
    /// <summary>Distinct pairs asked: several times what the largest table holds, so it is full whatever it held.</summary>
    internal const int Pairs = 32_768;

    private static readonly Lock Gate = new();
    private static bool _done;
    private static int _started;

    /// <summary>
    /// Starts the filling on a thread of its own, once per process, so it runs while the menus show or the level loads
    /// instead of inside the level's set-up (it reads every loaded type: about 150 ms of a cold start). The set-up's
    /// <see cref="EnsureFull"/> still waits for it, or fills the table itself if the thread has not begun. The thread
    /// keeps the normal priority: the set-up may be waiting on it.
    /// </summary>
    public static void StartInBackground()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            return;
        }
        var thread = new Thread(EnsureFull) { IsBackground = true, Name = "Type-check warm-up" };
        thread.Start();
    }

    /// <summary>Takes the table to its largest size, the first time it is called in the process; after that it does
    /// nothing. Changes no answer: only which are remembered.</summary>
    public static void EnsureFull()
    {
        // Engines on other threads (tests) may ask at once: each returns only once the table is full.
        lock (Gate)
        {
            if (!_done)
            {
                Fill();
                _done = true;
            }
        }
    }

    private static void Fill()
    {
        var types = new List<Type>(4096);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] found;
            try
            {
                found = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                found = [.. ex.Types.Where(t => t is not null).Select(t => t!)];
            }
            catch (Exception ex) when (ex is NotSupportedException or FileNotFoundException or FileLoadException)
            {
                continue;
            }
            foreach (var t in found)
            {
                if (!t.ContainsGenericParameters && !t.IsPointer && !t.IsByRef && !t.IsByRefLike)
                {
                    types.Add(t);
                }
            }
        }
        var targets = types.Where(t => t.IsInterface).Take(64).ToArray();
        int asked = 0;
        foreach (var target in targets)
        {
            foreach (var t in types)
            {
                _ = target.IsAssignableFrom(t);
                if (++asked >= Pairs)
                {
                    return;
                }
            }
        }
    }
}
