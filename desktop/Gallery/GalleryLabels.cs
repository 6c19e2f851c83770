using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;
using Camera = Ironshift.Platform.Rendering.Camera;

namespace Ironshift.Desktop.Gallery;

/// <summary>
/// Names the models of the row in view: a label floats over each one, placed after the camera has moved, and
/// the caption at the bottom of the screen lists the row. The overview shows only the caption.
/// </summary>
public sealed class GalleryLabels : Component
{
    public GalleryCamera? galleryCamera;
    public Text? caption;

    /// <summary>One label per model, in the order of the rows' models, with the model's top in its own space.</summary>
    public readonly List<(GameObject Model, Vector3 Top, RectTransform Label)> labels = [];

    private int _shownRow = int.MinValue;

    protected override void LateUpdate()
    {
        if (galleryCamera is null || !galleryCamera.gameObject.IsAlive)
        {
            return;
        }
        int row = galleryCamera.row;
        var inView = row >= 0 ? galleryCamera.rows[row].Models : null;
        if (row != _shownRow)
        {
            _shownRow = row;
            if (caption is not null)
            {
                caption.text = galleryCamera.Caption;
            }
            foreach (var (model, _, label) in labels)
            {
                label.gameObject.SetActive(inView is not null && inView.Contains(model));
            }
        }
        if (inView is null)
        {
            return;
        }
        var cam = galleryCamera.GetComponent<Camera>();
        var canvas = labels.Count > 0 ? labels[0].Label.Canvas : null;
        if (cam is null || canvas is null)
        {
            return;
        }
        var screen = canvas.ScreenSize;
        var ct = cam.transform;
        var viewProjection = ViewMath.View(ct.Position, ct.Rotation)
            * ViewMath.Perspective(cam.fieldOfView, screen.X / screen.Y, cam.nearClipPlane, cam.farClipPlane);
        foreach (var (model, top, label) in labels)
        {
            if (!label.gameObject.ActiveSelf)
            {
                continue;
            }
            var world = model.Transform.TransformPoint(top) + new Vector3(0f, 0.3f, 0f);
            if (ViewMath.WorldToScreen(world, viewProjection, screen.X, screen.Y, out var p))
            {
                label.anchoredPosition = canvas.ScreenToCanvas(p);
            }
        }
    }
}
