using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

public partial class Util
{
    // ---- on-screen console and screen points -----------------------------------------------------
    // Screen points are window pixels with the origin at the top-left corner and y growing downwards:
    // the same figures as the pointer positions of the input system (PointerEventData.Position), so a
    // script passes a touch position through unchanged. Main thread only.

    /// <summary>Appends the text to the on-screen debug console (the UI's UIDebug), one line per line
    /// feed, making the console when it does not exist yet. A null or empty text adds nothing.</summary>
    public static void LogUI(string? text) => ((IUtilServices)AppFacade.Instance).LogUI(text);

    /// <summary>
    /// The point of <paramref name="rect"/>'s local space (layout units from its pivot, y up) under the
    /// screen point (<paramref name="x"/>, <paramref name="y"/>), window pixels from the top-left. The ray
    /// goes through the camera that the rectangle's canvas meets the pointer with: none for a screen-space
    /// overlay canvas (the UI root's mode), the canvas's camera in the camera mode, and the main camera for a
    /// world-space canvas without a camera of its own or a rectangle outside any canvas. (0, 0) when the
    /// rectangle's plane cannot be reached (it is seen edge-on).
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="rect"/> is missing or destroyed.</exception>
    public static Vector2 ScreenPointToLocal(RectTransform rect, float x, float y) =>
        ScreenPointToLocalChecked(rect, x, y, nameof(ScreenPointToLocal));

    /// <summary>
    /// The same point as <see cref="ScreenPointToLocal"/>, as a 3-D vector with z = 0: ready to be the
    /// <c>LocalPosition</c> of a child of <paramref name="rect"/>, which puts the child's pivot under the
    /// screen point. (0, 0, 0) when the plane cannot be reached.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="rect"/> is missing or destroyed.</exception>
    public static Vector3 ScreenPointToLocalPoint(RectTransform rect, float x, float y) =>
        new(ScreenPointToLocalChecked(rect, x, y, nameof(ScreenPointToLocalPoint)), 0);

    /// <summary>
    /// The world point on <paramref name="rect"/>'s plane under the screen point (<paramref name="x"/>,
    /// <paramref name="y"/>), window pixels from the top-left, through the same camera as
    /// <see cref="ScreenPointToLocal"/> (for an overlay canvas world units are window pixels from the
    /// bottom-left). Setting a node's world position to it puts the node under the point. When the plane
    /// cannot be reached, the point on the camera's plane under the screen point.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="rect"/> is missing or destroyed.</exception>
    public static Vector3 ScreenPointToWorld(RectTransform rect, float x, float y)
    {
        var live = Checked(rect, nameof(ScreenPointToWorld));
        RectTransformUtility.ScreenPointToWorldPointInRectangle(live, new Vector2(x, y), EventCamera(live), out var world);
        return world;
    }

    private static Vector2 ScreenPointToLocalChecked(RectTransform rect, float x, float y, string operation)
    {
        var live = Checked(rect, operation);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(live, new Vector2(x, y), EventCamera(live), out var local)
            ? local
            : Vector2.Zero;
    }

    private static RectTransform Checked(RectTransform? rect, string operation) =>
        EngineObject.IsNull(rect)
            ? throw new ArgumentNullException(nameof(rect), $"Util.{operation} needs a live UI rectangle (RectTransform); it got {(rect is null ? "none" : "a destroyed one")}.")
            : rect!;

    /// <summary>The camera through which the pointer meets the rectangle: its canvas's event camera, or the
    /// main camera outside any canvas.</summary>
    private static Camera? EventCamera(RectTransform rect)
    {
        var canvas = rect.Node.GetComponentInParent<Canvas>();
        return canvas is null ? Camera.Main : canvas.EventCamera;
    }
}
