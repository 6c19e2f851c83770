using System.Diagnostics;

namespace Ironshift.Game.Tests.App;

/// <summary>Runs the built game as a separate process, the way a player or a tool starts it.</summary>
internal static class AppProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "ironshift.dll");

    /// <summary>Runs the game with <paramref name="args"/> and waits for it (three minutes at most).</summary>
    public static (int code, string stdout, string stderr) Run(params string[] args) => Start(Info("dotnet", [Dll, .. args]));

    /// <summary>Starts the game with <paramref name="args"/> and leaves it running; its output is read and dropped.</summary>
    public static Process Launch(params string[] args)
    {
        var p = Process.Start(Info("dotnet", [Dll, .. args]))!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    /// <summary>Runs the game with <paramref name="args"/> from the folder <paramref name="workingDirectory"/>.</summary>
    public static (int code, string stdout, string stderr) RunIn(string workingDirectory, params string[] args)
    {
        var psi = Info("dotnet", [Dll, .. args]);
        psi.WorkingDirectory = workingDirectory;
        return Start(psi);
    }

    /// <summary>Runs the game with <paramref name="environment"/> changed (a null value removes the variable).</summary>
    public static (int code, string stdout, string stderr) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = Info("dotnet", [Dll, .. args]);
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }
        return Start(psi);
    }

    /// <summary>Runs the game through the shell with <paramref name="redirect"/> added (such as <c>&gt;&amp;-</c>, which closes
    /// standard output), for outputs a process cannot be given from here.</summary>
    public static (int code, string stdout, string stderr) RunInShell(string redirect, params string[] args)
    {
        string command = "exec dotnet " + string.Join(' ', new[] { Dll }.Concat(args).Select(Quote)) + " " + redirect;
        return Start(Info("bash", ["-c", command]));
    }

    private static ProcessStartInfo Info(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        return psi;
    }

    private static (int code, string stdout, string stderr) Start(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Generous: a busy machine can slow a short run many times over.
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("ironshift did not finish within three minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
