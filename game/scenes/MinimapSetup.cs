using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The minimap: a controller that follows the form in play, a masked panel in the HUD's top-right corner that draws
/// the items as dots (the player's form over the rest, enemies red, traffic grey), and the forms' own icons.
/// </summary>
public static class MinimapSetup
{
    public const string PlayerKind = "Player";

    /// <summary>World distance from the map's centre to its edge.</summary>
    public const float Range = 80f;

    /// <summary>Side of the map on the 1280x720 canvas, and its gap to the top and right edges: under the XP and power
    /// bars, left of the column of pause and form buttons.</summary>
    public const float MapSize = 160f;
    private static readonly Vector2 MapCorner = new(-100f, 132f);

    private const float IconSize = 9f;
    private const float PlayerIconSize = 15f;

    /// <summary>The minimap's root object and its controller.</summary>
    public sealed record Minimap(GameObject Root, MinimapController Controller, MinimapView View);

    /// <summary>Builds the map under <paramref name="hudParent"/>, centred on <paramref name="target"/>, and puts each of
    /// <paramref name="forms"/> on it as the player.</summary>
    public static Minimap Build(Scene scene, Transform hudParent, Transform target, params GameObject[] forms)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hudParent);
        ArgumentNullException.ThrowIfNull(forms);
        var controller = scene.CreateObject("MiniMapController").AddComponent<MinimapController>(c =>
        {
            c.target = target;
            c.range = Range;
            c.rotateWithTarget = true;
        });

        var panel = scene.CreateObject("MiniMap", hudParent);
        panel.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), MapCorner, new Vector2(MapSize));
        panel.AddComponent<Image>(i =>
        {
            i.color = Palette.UiPanel;
            i.raycastTarget = false;
        });
        panel.AddComponent<RectMask>();
        var view = panel.AddComponent<MinimapView>(v =>
        {
            v.controller = controller;
            v.iconSize = IconSize;
            v.topIconSize = PlayerIconSize;
        });

        foreach (var form in forms)
        {
            form.AddComponent<MinimapItem>(m =>
            {
                m.kind = PlayerKind;
                m.color = Palette.HeroGlow;
                m.onTop = true;
            });
        }
        return new Minimap(panel, controller, view);
    }
}
