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

    internal GameObject Build(Scene scene) => _build(scene);

    public override string ToString() => $"Template({Name})";
}
