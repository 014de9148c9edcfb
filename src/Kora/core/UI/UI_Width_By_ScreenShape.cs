/*
 * Picks between two widths by comparing the canvas's aspect ratio with a threshold, once at start
 * and again whenever SetWidthForAspectRatio is called.
 */
using Kora.Engine.Core;
using Kora.Engine.UI;

/// <summary>Narrow windows get the minimum width, wide ones the preferred width.</summary>
public class UI_Width_By_AspectRatio : Component
{
    public float aspectRatioForMinimunSize;
    public float minWidth;
    public float maxWidth;

    protected override void Start()
    {
        var element = GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        element.MinWidth = minWidth;
        element.PreferredWidth = maxWidth;
        SetWidthForAspectRatio(aspectRatioForMinimunSize);
    }

    public void SetWidthForAspectRatio(float minAspectRatio)
    {
        var fitter = GetComponent<ContentSizeFitter>() ?? GameObject.AddComponent<ContentSizeFitter>();
        var size = World.CanvasSize;
        // A canvas without height counts as square, which avoids dividing by zero.
        var aspect = size.Y > 0 ? size.X / size.Y : 1f;
        // With a threshold of 1.5, a 1200 by 1000 canvas (1.2) gets the minimum width and a 1920
        // by 1080 one (about 1.78) the preferred width.
        fitter.HorizontalFit = minAspectRatio >= aspect ? ContentSizeFitter.FitMode.MinSize : ContentSizeFitter.FitMode.PreferredSize;
    }
}
