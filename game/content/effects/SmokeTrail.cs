using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Content;

/// <summary>
/// Leaves a trail of smoke puffs behind a moving object (a missile). The puffs are a fixed pool of scene-root
/// objects made when the trail wakes and recycled oldest first, so the trail stays in the world where it was
/// laid and a frame allocates nothing. The puffs go when the trail's object goes.
/// </summary>
public sealed class SmokeTrail : Component
{
    /// <summary>Puffs in the pool; with <see cref="interval"/> this sets the trail's length.</summary>
    public int puffCount = 14;

    /// <summary>Seconds between two puffs.</summary>
    public float interval = 0.035f;

    /// <summary>Seconds a puff lives, growing and fading.</summary>
    public float puffLife = 0.45f;

    public float startSize = 0.25f;
    public float endSize = 0.9f;
    public Color startColour = Palette.FlashYellow;
    public Color endColour = Palette.SmokeLight.WithAlpha(0f);

    private Transform[] _puffs = [];
    private MeshRenderer[] _renderers = [];
    private float[] _age = [];
    private int[] _step = [];
    private Material[] _steps = [];
    private int _next;
    private float _sinceLast;

    /// <summary>The pooled puffs, for tests and tools.</summary>
    public IReadOnlyList<Transform> Puffs => _puffs;

    protected override void Awake()
    {
        int n = Math.Max(1, puffCount);
        _puffs = new Transform[n];
        _renderers = new MeshRenderer[n];
        _age = new float[n];
        _step = new int[n];
        _steps = new Material[EffectLifetime.ColourSteps];
        for (int i = 0; i < _steps.Length; i++)
        {
            _steps[i] = Materials.Effect(Color.Lerp(startColour, endColour, i / (float)(_steps.Length - 1)));
        }
        for (int i = 0; i < n; i++)
        {
            var go = gameObject.Scene.CreateObject($"{name} Puff {i}");
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = Primitives.Sphere;
            r.material = _steps[0];
            r.castShadows = false;
            r.enabled = false;
            _puffs[i] = go.Transform;
            _renderers[i] = r;
            _age[i] = float.MaxValue;
            _step[i] = 0;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _sinceLast += dt;
        if (_sinceLast >= interval)
        {
            _sinceLast = 0f;
            var p = _puffs[_next];
            if (p.GameObject.IsAlive)
            {
                p.Position = transform.Position;
                _age[_next] = 0f;
                _renderers[_next].enabled = true;
            }
            _next = (_next + 1) % _puffs.Length;
        }
        for (int i = 0; i < _puffs.Length; i++)
        {
            if (_age[i] > puffLife || !_puffs[i].GameObject.IsAlive)
            {
                continue;
            }
            _age[i] += dt;
            float u = Math.Clamp(_age[i] / puffLife, 0f, 1f);
            _puffs[i].LocalScale = new Vector3(startSize + (endSize - startSize) * u);
            int step = Math.Min((int)(u * (_steps.Length - 1)), _steps.Length - 1);
            if (step != _step[i])
            {
                _step[i] = step;
                _renderers[i].material = _steps[step];
            }
            if (_age[i] > puffLife)
            {
                _renderers[i].enabled = false;
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var r in _renderers)
        {
            if (r.IsAlive)
            {
                r.enabled = false;
            }
        }
    }

    protected override void OnDestroy()
    {
        // The puffs are scene roots, not children, so they must be removed with the trail explicitly.
        foreach (var p in _puffs)
        {
            Destroy(p.GameObject);
        }
    }
}
