using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Packages.Minimap;

/// <summary>
/// Draws a <see cref="MinimapController"/>'s items as UI icons: one image per visible item inside this object's
/// rectangle, placed by the item's map position and tinted by its colour, the <see cref="MinimapItem.onTop"/> ones
/// last. Put it on a panel with a <see cref="RectMask"/> so icons at the edge are clipped. The icons are made hidden
/// as the items join (and with the level for those it holds) and then reused; a frame with no more items than before
/// allocates nothing.
/// </summary>
public sealed class MinimapView : Component
{
    public const float DefaultIconSize = 12f;

    public MinimapController? controller;

    /// <summary>The icon drawn for every item (a round dot); a plain square without one.</summary>
    public Sprite? iconSprite;

    /// <summary>Side of an icon in canvas units.</summary>
    public float iconSize = DefaultIconSize;

    /// <summary>Side of an <see cref="MinimapItem.onTop"/> icon.</summary>
    public float topIconSize = DefaultIconSize * 1.5f;

    private readonly List<Image> _icons = [];
    private RectTransform? _rect;

    /// <summary>How many icons were drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>The icon images made so far; the first <see cref="DrawnCount"/> are shown.</summary>
    public IReadOnlyList<Image> Icons => _icons;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    /// <summary>An icon for every item the level holds, those switched off or waiting in a pool too, made hidden with
    /// the level: the map shows no more at once.</summary>
    internal override void PrepareToWake() => MakeHiddenIcons(MinimapSystem.Of(gameObject.Scene).Known);

    private void MakeHiddenIcons(int count)
    {
        for (int i = _icons.Count; i < count; i++)
        {
            IconAt(i).enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        int drawn = 0;
        if (controller is not null && controller.IsAlive && _rect is not null)
        {
            var half = _rect.Size * 0.5f;
            var items = controller.Items;
            // Icons are made for the items the level holds and for any that join beyond them (the traffic and the
            // first wave, as the level begins), not as they come into view in the middle of the fight.
            MakeHiddenIcons(MinimapSystem.Of(gameObject.Scene).Known);
            for (int pass = 0; pass < 2; pass++)
            {
                bool top = pass == 1;
                for (int i = 0; i < items.Count; i++)
                {
                    var item = items[i];
                    if (item.onTop != top || !item.Visible || !item.isActiveAndEnabled || !controller.ToMap(item.Position, out var map))
                    {
                        continue;
                    }
                    var icon = IconAt(drawn++);
                    var rect = icon.rectTransform!;
                    // The map's y points up; the canvas's down.
                    rect.anchoredPosition = new Vector2(map.X * half.X, -map.Y * half.Y);
                    float size = top ? topIconSize : iconSize;
                    rect.sizeDelta = new Vector2(size, size);
                    icon.color = item.color;
                    icon.enabled = true;
                }
            }
        }
        for (int i = drawn; i < _icons.Count; i++)
        {
            _icons[i].enabled = false;
        }
        DrawnCount = drawn;
    }

    private Image IconAt(int index)
    {
        while (_icons.Count <= index)
        {
            var go = gameObject.Scene.CreateObject("MapIcon" + _icons.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), transform);
            go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(iconSize, iconSize));
            var image = go.AddComponent<Image>(i =>
            {
                i.sprite = iconSprite;
                i.raycastTarget = false;
            });
            _icons.Add(image);
        }
        return _icons[index];
    }
}
