namespace Ironshift.Platform.Core;

/// <summary>
/// The stages of the frame's input phase, in the order <see cref="Engine.Step"/> runs them. Each stage reads what
/// the one before it settled, so everything later in the frame sees one consistent set of presses.
/// </summary>
public enum InputStage
{
    /// <summary>The device is read once: keys, mouse, fingers and pad, with this frame's press and release edges.</summary>
    ReadDevice,

    /// <summary>The UI takes this frame's pointers and bound keys (it reads the device edges, and may move the
    /// on-screen stick).</summary>
    RouteUI,

    /// <summary>The game's named axes and buttons are worked out from the device and from what the UI set.</summary>
    UpdateActions,
}

public sealed partial class Engine
{
    private readonly List<(InputStage Stage, Action Step)> _inputSteps = [];

    /// <summary>
    /// Adds <paramref name="step"/> to the frame's input phase at <paramref name="stage"/>; steps of one stage run in
    /// the order they were added. The input layer and the UI add theirs when they are made; a step must not load
    /// scenes or remove objects (it runs before anything else of the frame).
    /// </summary>
    public void AddInputStep(InputStage stage, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        int at = _inputSteps.FindLastIndex(s => s.Stage <= stage) + 1;
        _inputSteps.Insert(at, (stage, step));
    }

    /// <summary>Takes <paramref name="step"/> out of the input phase; false when it was not in it.</summary>
    public bool RemoveInputStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        int i = _inputSteps.FindIndex(s => s.Step == step);
        if (i < 0)
        {
            return false;
        }
        _inputSteps.RemoveAt(i);
        return true;
    }

    private void RunInputPhase()
    {
        for (int i = 0; i < _inputSteps.Count; i++)
        {
            var (stage, step) = _inputSteps[i];
            try
            {
                step();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"input step {step.Method.DeclaringType?.Name}.{step.Method.Name} failed in {stage}: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
