using System.Collections.Concurrent;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Content;

/// <summary>
/// Shared materials for procedural content. One instance per colour and kind, so the renderer can batch
/// every part that looks the same; materials are immutable records, so sharing them is safe.
/// </summary>
public static class Materials
{
    private static readonly ConcurrentDictionary<(Color, int), Material> s_cache = new();

    /// <summary>A plain lit surface.</summary>
    public static Material Solid(Color albedo) =>
        s_cache.GetOrAdd((albedo, 0), static k => new Material { Albedo = k.Item1 });

    /// <summary>A lit surface that also glows in its own colour (lamps, visors, lit windows).</summary>
    public static Material Glow(Color colour) =>
        s_cache.GetOrAdd((colour, 1), static k => new Material { Albedo = k.Item1, Emissive = k.Item1 });

    /// <summary>An unlit surface drawn in its colour regardless of light and fog (markers, hot cores).</summary>
    public static Material Unlit(Color colour) =>
        s_cache.GetOrAdd((colour, 2), static k => new Material { Albedo = k.Item1, Emissive = k.Item1, Unlit = true });

    /// <summary>An unlit, alpha-blended surface for effects; the colour's alpha is its opacity.</summary>
    public static Material Effect(Color colour) =>
        s_cache.GetOrAdd((colour, 3), static k => new Material { Albedo = k.Item1, Emissive = k.Item1.WithAlpha(1f), Unlit = true, Transparent = true });

    /// <summary>A lit, alpha-blended surface (glass, smoke).</summary>
    public static Material Translucent(Color colour) =>
        s_cache.GetOrAdd((colour, 4), static k => new Material { Albedo = k.Item1, Transparent = true });
}
