/*
 * Resolves each name in a finished controller to an array index: parameters, clips, track paths
 * and target states. The constructor first walks the layers and their states, collecting clips as
 * states refer to them, then walks the collected clips to number their track paths and match their
 * curves to parameters. AnimatorController.Compiled runs Validate before building this and caches
 * the result, so one instance serves every animator of the controller and must hold no
 * per-animator values. An index of -1 means there is nothing to refer to.
 */
namespace Ironshift.Platform.Animation;

/// <summary>
/// A controller turned into flat arrays of indices, made once per controller when an animator first uses it,
/// so that stepping an animator looks nothing up by name.
/// </summary>
internal sealed class CompiledController
{
    /// <summary>
    /// Same order as the controller's list, so an index from GetParameterIndex is valid here too.
    /// </summary>
    public readonly AnimatorParameter[] Parameters;
    public readonly string[] Paths;
    public readonly AnimationClip[] Clips;

    /// <summary>For each clip, the path index of each of its tracks.</summary>
    public readonly int[][] TrackPaths;

    /// <summary>For each clip, the parameter index each of its curves drives, or -1 when the controller has no such float.</summary>
    public readonly int[][] CurveParameters;
    public readonly CompiledLayer[] Layers;

    /// <summary>
    /// Needs a controller that has passed Validate, since each layer's DefaultState is taken to be
    /// non-null.
    /// </summary>
    public CompiledController(AnimatorController source)
    {
        Parameters = [.. source.Parameters];
        var paths = new List<string>();
        var pathIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var clips = new List<AnimationClip>();
        // Clips are matched by reference: one clip object used by several states takes one slot,
        // while two separate objects with the same content take two.
        var clipIndex = new Dictionary<AnimationClip, int>(ReferenceEqualityComparer.Instance);

        int ClipIndex(AnimationClip clip)
        {
            if (!clipIndex.TryGetValue(clip, out int i))
            {
                i = clips.Count;
                clipIndex[clip] = i;
                clips.Add(clip);
            }
            return i;
        }

        Layers = new CompiledLayer[source.Layers.Count];
        for (int l = 0; l < Layers.Length; l++)
        {
            var layer = source.Layers[l];
            var states = new CompiledState[layer.States.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var st = layer.States[s];
                BlendChildRef[]? blend = null;
                if (st.BlendTree is { } tree)
                {
                    blend = new BlendChildRef[tree.Children.Count];
                    for (int c = 0; c < blend.Length; c++)
                    {
                        blend[c] = new BlendChildRef(tree.Children[c].Threshold, ClipIndex(tree.Children[c].Clip));
                    }
                }
                // A plain state has a clip index and no blend, a blend state has Clip -1 and a
                // blend array, and an empty state has -1 and null.
                states[s] = new CompiledState(
                    st.Name,
                    st.Clip is null ? -1 : ClipIndex(st.Clip),
                    blend,
                    st.BlendTree is null ? -1 : source.GetParameterIndex(st.BlendTree.Parameter),
                    st.Speed,
                    st.SpeedParameter is null ? -1 : source.GetParameterIndex(st.SpeedParameter));
            }
            for (int s = 0; s < states.Length; s++)
            {
                states[s].Transitions = Compile(source, layer, layer.States[s].Transitions);
            }
            Layers[l] = new CompiledLayer(layer.Name, states, Compile(source, layer, layer.AnyStateTransitions),
                layer.IndexOf(layer.DefaultState!), layer.DefaultWeight);
        }

        TrackPaths = new int[clips.Count][];
        CurveParameters = new int[clips.Count][];
        // Runs after the layer loop because only then does the list hold every clip in use.
        for (int c = 0; c < clips.Count; c++)
        {
            var tracks = clips[c].Tracks;
            var map = new int[tracks.Count];
            for (int t = 0; t < tracks.Count; t++)
            {
                // Paths are shared across clips. If clip 0 has tracks A and B and clip 1 has B and
                // C, the maps are [0, 1] and [1, 2], and Paths is A, B, C.
                if (!pathIndex.TryGetValue(tracks[t].Path, out int p))
                {
                    p = paths.Count;
                    pathIndex[tracks[t].Path] = p;
                    paths.Add(tracks[t].Path);
                }
                map[t] = p;
            }
            TrackPaths[c] = map;
            var curves = clips[c].CurveList;
            var targets = new int[curves.Count];
            for (int k = 0; k < curves.Count; k++)
            {
                int p = source.GetParameterIndex(curves[k].Parameter);
                // A curve whose name matches a bool, int or trigger parameter also gets -1, as
                // only floats can be driven.
                targets[k] = p >= 0 && source.Parameters[p].Type == AnimatorParameterType.Float ? p : -1;
            }
            CurveParameters[c] = targets;
            // The maps above follow the clip's track and curve order, so a later change to the
            // clip would put them out of step.
            clips[c].Lock();
        }
        Paths = [.. paths];
        Clips = [.. clips];
    }

    /// <summary>
    /// Lookups here cannot miss: conditions and targets were checked against the controller and
    /// layer when added, and neither parameters nor states can be removed.
    /// </summary>
    private static CompiledTransition[] Compile(AnimatorController controller, AnimatorLayer layer, IReadOnlyList<AnimatorTransition> list)
    {
        var result = new CompiledTransition[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var conds = new CompiledCondition[t.Conditions.Count];
            for (int c = 0; c < conds.Length; c++)
            {
                var cond = t.Conditions[c];
                int p = controller.GetParameterIndex(cond.Parameter);
                // IsTrigger comes from the parameter's type, not from the method that added the
                // condition: WhenBool(name, true) on a trigger still gives true, and WhenTrigger
                // on a bool gives false.
                conds[c] = new CompiledCondition(p, cond.Mode, cond.Threshold, controller.Parameters[p].Type == AnimatorParameterType.Trigger);
            }
            // Exit becomes the default state's index, so no special target remains. With states
            // Idle, Walk, Attack and Idle as default, Attack to Exit gives 0 and Idle to Walk
            // gives 1.
            int target = t.To == AnimatorController.ExitState ? layer.IndexOf(layer.DefaultState!) : layer.IndexOf(layer.FindState(t.To)!);
            result[i] = new CompiledTransition(target, conds, t.HasExitTime, t.ExitTime, t.Duration, t.CanTransitionToSelf);
        }
        return result;
    }
}

internal sealed class CompiledLayer(string name, CompiledState[] states, CompiledTransition[] anyState, int defaultState, float defaultWeight)
{
    public readonly string Name = name;
    public readonly CompiledState[] States = states;
    public readonly CompiledTransition[] AnyState = anyState;
    public readonly int DefaultState = defaultState;
    public readonly float DefaultWeight = defaultWeight;
}

internal sealed class CompiledState(string name, int clip, BlendChildRef[]? blend, int blendParameter, float speed, int speedParameter)
{
    public readonly string Name = name;
    public readonly int Clip = clip;
    public readonly BlendChildRef[]? Blend = blend;
    public readonly int BlendParameter = blendParameter;
    public readonly float Speed = speed;
    public readonly int SpeedParameter = speedParameter;
    /// <summary>
    /// Filled in by the CompiledController constructor after the layer's states are created, hence
    /// not readonly.
    /// </summary>
    public CompiledTransition[] Transitions = [];
}

/// <summary>
/// Clip indexes CompiledController.Clips; within a state the thresholds strictly increase, as
/// AddBlendTree enforces.
/// </summary>
internal readonly record struct BlendChildRef(float Threshold, int Clip);

internal readonly record struct CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold, bool IsTrigger);

/// <summary>
/// Target indexes the States of the layer that owns the transition, so it has no meaning in another
/// layer.
/// </summary>
internal sealed class CompiledTransition(int target, CompiledCondition[] conditions, bool hasExitTime, float exitTime, float duration, bool toSelf)
{
    public readonly int Target = target;
    public readonly CompiledCondition[] Conditions = conditions;
    public readonly bool HasExitTime = hasExitTime;
    public readonly float ExitTime = exitTime;
    public readonly float Duration = duration;
    public readonly bool CanTransitionToSelf = toSelf;
}
