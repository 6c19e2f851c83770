namespace Ironshift.Bench.Window.Baseline;

internal static class BaselineRun
{
    public const bool Available = false;

    public static RunFigures Run(ChildCommand c) => throw new InvalidOperationException("the baseline is not built yet");
}
