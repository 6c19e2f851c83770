using BenchmarkDotNet.Running;

namespace Ironshift.Bench;

/// <summary>Runs the benchmark suites: <c>dotnet run -c Release --project bench -- --filter '*Frame*'</c>.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
