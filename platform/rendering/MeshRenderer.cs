using Ironshift.Platform.Core;

namespace Ironshift.Platform.Rendering;

/// <summary>How a surface is lit and blended.</summary>
public sealed record Material
{
    public Color Albedo { get; init; } = Color.White;

    /// <summary>Light the surface gives off regardless of the sun (lamps, flashes, screens).</summary>
    public Color Emissive { get; init; } = Color.Black;

    /// <summary>Drawn with its albedo only, ignoring light and fog (effects, markers).</summary>
    public bool Unlit { get; init; }

    /// <summary>Drawn after opaque surfaces with alpha blending.</summary>
    public bool Transparent { get; init; }

    public static Material Of(Color albedo) => new() { Albedo = albedo };
}

/// <summary>Draws a mesh at its object's world transform. The renderer only reads it.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material _material = new();

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (!ReferenceEquals(_mesh, value))
            {
                _mesh = value;
                NoteDrawChange();
            }
        }
    }

    public Material material
    {
        get => _material;
        set
        {
            if (!ReferenceEquals(_material, value))
            {
                _material = value;
                NoteDrawChange();
            }
        }
    }
    public bool castShadows = true;

    /// <summary>Shorthand for the material's albedo, changed at run time by effects (a hit flash).</summary>
    public Color color
    {
        get => material.Albedo;
        set => material = material with { Albedo = value };
    }
}
