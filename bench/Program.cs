using BenchmarkDotNet.Running;

namespace Ironshift.Bench;

/// <summary>Runs the benchmark suites: <c>dotnet run -c Release --project bench -- --filter '*Frame*'</c>; or the whole-fight
/// memory and physics runs: <c>dotnet run -c Release --project bench -- soak</c>.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak")
        {
            Soak.SoakRun.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
