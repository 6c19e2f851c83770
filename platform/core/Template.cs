namespace Ironshift.Platform.Core;

/// <summary>
/// A named builder that makes a fresh object tree. Copying it (<see cref="Engine.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>)
/// builds the tree in the active scene, places its root and wakes it.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, GameObject> _build;

    public Template(string name, Func<Scene, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>
    /// Copies are kept for reuse: a removed copy goes back to its scene's <see cref="TemplatePool"/> and the next copy
    /// is that one, put back as built, instead of a new tree. Set it only where the template's components keep their
    /// per-life state in OnEnable, Start or OnReuse (never only in field initialisers or Awake).
    /// </summary>
    public bool Reusable { get; init; }

    /// <summary>
    /// A reusable template whose copies come back in the order they were put away, the one that has waited longest
    /// first (otherwise the last one put away comes back first). An enemy that died stays gone as long as the pool
    /// allows, so whatever still holds it (a kill report, a locked-on missile) does not see it rise at once.
    /// </summary>
    public bool ReuseOldestFirst { get; init; }

    /// <summary>
    /// How many copies a pool makes ready when the first copy is asked for (with it counted): a burst of shots then
    /// finds copies waiting instead of building them mid-fight. Each extra copy is built, woken and put away at once (its
    /// components hear Awake, OnEnable and OnDisable), so it starts with everything it makes on its first wake. 0 or 1
    /// reserves nothing.
    /// </summary>
    public int Reserve
    {
        get => _reserve;
        init
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _reserve = value;
        }
    }

    private readonly int _reserve;

    internal GameObject Build(Scene scene) => _build(scene);

    public override string ToString() => $"Template({Name})";
}
