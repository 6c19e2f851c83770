/*
 * Turns the states that each layer is playing into local positions, rotations and scales on the
 * model's parts. Bind resolves the controller's paths to transforms and records their rest values;
 * PoseLayer then samples one layer through SampleSlot and SampleClip and folds the result into a
 * pose shared by the layers, which ApplyPose writes to the transforms. Layers must be posed in
 * ascending order, because each blends over what earlier ones left in that pose. Curve sums and
 * root motion build up during the same sampling, so ApplyCurves belongs after the last layer.
 */
using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Animation;

// Pose sampling and layering. Each layer sums the weighted samples of its playing states; channels that only
// some of them animate are topped up with the pose below (the rest pose under the base layer), so a cross-fade
// into a state that leaves a part alone eases that part back rather than snapping it. A later layer then
// overrides the channels it animates by its weight.
public sealed partial class Animator
{
    /// <summary>The pose buffers for the controller's parts: made once, as the animator wakes (a copy made ready at
    /// level start then moves for the first time without making any), and again only for a controller of another
    /// size.</summary>
    private void MakePoseBuffers()
    {
        var c = _compiled!;
        int n = c.Paths.Length;
        // Both sizes must match, since the pose arrays are indexed by part and the curve arrays by
        // controller parameter.
        if (_parts is not null && _parts.Length == n && _curveSum.Length == c.Parameters.Length)
        {
            return;
        }
        _parts = new Transform?[n];
        _restPos = new Vector3[n];
        _restRot = new Quaternion[n];
        _restScale = new Vector3[n];
        _accPos = new Vector3[n];
        _accPosW = new float[n];
        _accRot = new Quaternion[n];
        _accRotW = new float[n];
        _accScale = new Vector3[n];
        _accScaleW = new float[n];
        _pos = new Vector3[n];
        _rot = new Quaternion[n];
        _scale = new Vector3[n];
        _written = new byte[n];
        _curveSum = new float[c.Parameters.Length];
        _curveWeight = new float[c.Parameters.Length];
    }

    /// <summary>
    /// Whatever local values the parts hold at this moment become the rest pose, so binding after a
    /// pose was applied would record that pose as rest.
    /// </summary>
    private void Bind()
    {
        var c = _compiled!;
        int n = c.Paths.Length;
        MakePoseBuffers();
        for (int i = 0; i < n; i++)
        {
            string path = c.Paths[i];
            var part = path.Length == 0 ? transform : transform.Find(path);
            // A missing part keeps its null entry so that indexes still line up with the compiled
            // paths; the sampling and layering loops skip it.
            _parts[i] = part;
            if (part is null)
            {
                if (FirstReport("path", path))
                {
                    Log.Warning($"'{gameObject.Name}' has no part '{path}' for controller '{_controller!.Name}'; its tracks are skipped");
                }
                continue;
            }
            _restPos[i] = part.LocalPosition;
            _restRot[i] = part.LocalRotation;
            _restScale[i] = part.LocalScale;
        }
        _bound = true;
    }

    private void PoseLayer(int layer)
    {
        ref var l = ref _layers[layer];
        float layerWeight = layer == 0 ? 1f : l.Weight;
        if (layerWeight <= 0f)
        {
            return;
        }
        // Only the per-layer sums are cleared. The pose and its written bits stay, as they are
        // what this layer blends over.
        Array.Clear(_accPosW);
        Array.Clear(_accRotW);
        Array.Clear(_accScaleW);
        Array.Clear(_accPos);
        Array.Clear(_accRot);
        Array.Clear(_accScale);

        // A transition 0.1 s into a 0.4 s duration gives the next state 0.25 and the current one
        // 0.75.
        float w = l.InTransition ? Math.Clamp(l.Elapsed / l.Duration, 0f, 1f) : 0f;
        // Set before sampling because SampleClip reads it to weight the curves.
        _layerWeight = layerWeight;
        SampleSlot(layer, ref l.Current, 1f - w, layer == 0);
        if (l.InTransition)
        {
            SampleSlot(layer, ref l.Next, w, layer == 0);
        }

        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i] is null)
            {
                continue;
            }
            if (_accPosW[i] > 0f)
            {
                var below = (_written[i] & PosBit) != 0 ? _pos[i] : _restPos[i];
                // Tops up a partial weight: a sample of 8 at weight 0.25 adds 2, a value of 4
                // below adds 4 * 0.75 = 3, and the result is 5. The Max keeps rounding above a
                // total of 1 from subtracting the pose below.
                var value = _accPos[i] + below * MathF.Max(0f, 1f - _accPosW[i]);
                _pos[i] = layerWeight >= 1f ? value : Vector3.Lerp(below, value, layerWeight);
                _written[i] |= PosBit;
            }
            if (_accRotW[i] > 0f)
            {
                var below = (_written[i] & RotBit) != 0 ? _rot[i] : _restRot[i];
                var sum = _accRot[i];
                float rest = 1f - _accRotW[i];
                if (rest > 0f)
                {
                    // q and -q are the same rotation, so the one nearer the sum is added; the
                    // other would partly cancel it.
                    sum += (Quaternion.Dot(sum, below) < 0f ? -below : below) * rest;
                }
                var value = Quaternion.Normalize(sum);
                _rot[i] = layerWeight >= 1f ? value : Quaternion.Slerp(below, value, layerWeight);
                _written[i] |= RotBit;
            }
            if (_accScaleW[i] > 0f)
            {
                var below = (_written[i] & ScaleBit) != 0 ? _scale[i] : _restScale[i];
                var value = _accScale[i] + below * MathF.Max(0f, 1f - _accScaleW[i]);
                _scale[i] = layerWeight >= 1f ? value : Vector3.Lerp(below, value, layerWeight);
                _written[i] |= ScaleBit;
            }
        }
    }

    private void SampleSlot(int layer, ref Slot s, float weight, bool root)
    {
        if (weight <= 0f)
        {
            return;
        }
        var st = StateOf(layer, s.State);
        if (st.Clip >= 0)
        {
            SampleClip(st.Clip, s.Norm, s.DeltaNorm, weight, root);
        }
        else if (st.Blend is not null)
        {
            BlendPair(st, out int a, out int b, out float u);
            // The two clips share the slot's weight: 0.5 with u = 0.25 becomes 0.375 for a and
            // 0.125 for b.
            SampleClip(a, s.Norm, s.DeltaNorm, weight * (1f - u), root);
            if (u > 0f)
            {
                SampleClip(b, s.Norm, s.DeltaNorm, weight * u, root);
            }
        }
    }

    private void SampleClip(int clipIndex, float norm, float deltaNorm, float weight, bool root)
    {
        if (weight <= 0f)
        {
            return;
        }
        var clip = _compiled!.Clips[clipIndex];
        // Norm counts clip lengths: 2.25 gives phase 0.25 in a looping clip, but 1 in any other,
        // which holds its last pose.
        float phase = clip.Loop ? norm - MathF.Floor(norm) : Math.Clamp(norm, 0f, 1f);
        float time = phase * clip.Length;
        var tracks = clip.TrackList;
        var map = _compiled.TrackPaths[clipIndex];
        for (int t = 0; t < tracks.Count; t++)
        {
            int p = map[t];
            if (_parts[p] is null)
            {
                continue;
            }
            var track = tracks[t];
            var v = track.Sample(time);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    _accPos[p] += new Vector3(v.X, v.Y, v.Z) * weight;
                    _accPosW[p] += weight;
                    break;
                case AnimatedProperty.LocalScale:
                    _accScale[p] += new Vector3(v.X, v.Y, v.Z) * weight;
                    _accScaleW[p] += weight;
                    break;
                case AnimatedProperty.LocalRotation:
                    AddRotation(p, new Quaternion(v.X, v.Y, v.Z, v.W), weight);
                    break;
                default:
                    // Euler keys become a quaternion only after their angles are interpolated,
                    // then share the rotation sum with quaternion tracks.
                    AddRotation(p, MathUtil.FromEuler(v.X, v.Y, v.Z), weight);
                    break;
            }
        }
        var curves = clip.CurveList;
        if (curves.Count > 0)
        {
            var targets = _compiled.CurveParameters[clipIndex];
            for (int k = 0; k < curves.Count; k++)
            {
                int p = targets[k];
                if (p >= 0)
                {
                    // Curves are summed across layers, so the layer weight goes in here; the pose
                    // gets it later, in PoseLayer.
                    float cw = weight * _layerWeight;
                    _curveSum[p] += curves[k].Sample(time) * cw;
                    _curveWeight[p] += cw;
                }
            }
        }
        if (root && clip.RootMotion is { } motion)
        {
            motion.Sample(time, out var velocity, out var turn);
            // Converts the step from clip lengths to seconds: 0.01 of a 2 s clip is 0.02 s, so a
            // velocity of 3 at weight 0.5 moves 0.03 units.
            float seconds = deltaNorm * clip.Length;
            _rootDisplacement += velocity * (seconds * weight);
            _rootTurnDegrees += turn * (seconds * weight);
        }
    }

    private void AddRotation(int p, Quaternion q, float weight)
    {
        // Keep every sample on the hemisphere of the sum so the weighted average goes the short way.
        if (Quaternion.Dot(_accRot[p], q) < 0f)
        {
            q = -q;
        }
        _accRot[p] += q * weight;
        _accRotW[p] += weight;
    }

    /// <summary>Writes the weighted curve values into their float parameters.</summary>
    private void ApplyCurves()
    {
        for (int p = 0; p < _curveWeight.Length; p++)
        {
            if (_curveWeight[p] > 0f)
            {
                // Dividing by the total weight gives an average, so a lone curve at weight 0.25
                // still writes its full value. Parameters without weight keep theirs.
                _values[p].Float = _curveSum[p] / _curveWeight[p];
            }
        }
    }

    private void ApplyPose()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            byte mask = _written[i];
            if (mask == 0)
            {
                continue;
            }
            // PoseLayer sets bits only for parts that were found, so a non-zero mask implies a
            // transform. Channels without a bit are left untouched.
            var part = _parts[i]!;
            if ((mask & PosBit) != 0)
            {
                part.LocalPosition = _pos[i];
            }
            if ((mask & RotBit) != 0)
            {
                part.LocalRotation = _rot[i];
            }
            if ((mask & ScaleBit) != 0)
            {
                part.LocalScale = _scale[i];
            }
        }
    }
}
