using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Tweens;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>
/// Turns the horizontal scroll view on its node into a paged view: when a drag ends further than
/// <see cref="nextPageThreshold"/> screen pixels from where it began, the content snaps to the next or
/// previous page, else back to where it stood; <see cref="MoveToPage"/> goes to a page directly. Every
/// snap is a tween of <see cref="springStrength"/> seconds. Pages are 1-based. Main thread only.
/// </summary>
/// <remarks>
/// A page is as wide as this node's rectangle plus <see cref="offset"/>. In the relative mode (the
/// default) a page move is measured from where the content stood when the drag began, so a drag that
/// already moved the content by part of a page still lands on a whole page; with
/// <see cref="isAbsolute"/> page positions come from the page number. A snap stops the scroll view's
/// own coasting first, so a fast release still lands exactly on the page; a new drag stops a snap that
/// is still running.
/// </remarks>
public class UIScrollPage : Component, IBeginDragHandler, IEndDragHandler
{
    public ScrollRect? target;

    /// <summary>The content position to go back to, or the page position last moved to.</summary>
    public Vector3 position;

    /// <summary>Width of one page, from this node's rectangle at start.</summary>
    public float viewWidth;

    public int currentPage = 1;
    public float nextPageThreshold = 100;

    /// <summary>Duration of a snap, seconds.</summary>
    public float springStrength = 0.3f;

    /// <summary>Gap between pages.</summary>
    public float offset;

    public bool isAbsolute;

    /// <summary>Called when a drag begins.</summary>
    public Action? onBegin;

    /// <summary>Called when a drag ends, after the page was chosen.</summary>
    public Action? onEnd;

    /// <summary>Called with the new page number when the page changed.</summary>
    public Action<int>? onFinish;

    private Tween? _snap;

    protected override void Start()
    {
        target = GetComponent<ScrollRect>();
        // The rectangle's width, not its size delta: under stretched anchors the size delta is 0.
        if (Transform is RectTransform rect) viewWidth = rect.Rect.Width;
    }

    private RectTransform? Content => target is { } t && !IsNull(t) && t.Content is { } c && !IsNull(c) ? c : null;

    /// <summary>The number of pages the content holds; at least 1.</summary>
    public int MaxPage
    {
        get
        {
            if (Content is not { } content || !(viewWidth > 0)) return 1;
            // A little slack, so that five pages of float width are not counted as six.
            double pages = Math.Ceiling((content.Rect.Width + offset) / (viewWidth + offset) - 1e-3);
            return (int)Math.Clamp(pages, 1, int.MaxValue);
        }
    }

    /// <summary>Where the content stands on page <paramref name="page"/>.</summary>
    private float PagePosition(int page) => -(viewWidth + offset) * (page - 1);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is not { } content) return;
        StopSnap();
        var p = content.AnchoredPosition;
        position = new Vector3(p.X, p.Y, 0);
        onBegin?.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        float d = eventData is null ? 0 : eventData.Position.X - eventData.PressPosition.X;
        if (MathF.Abs(d) <= nextPageThreshold) Snap(position.X);
        else if (d > 0) PageUp();
        else PageDown();
        onEnd?.Invoke();
    }

    /// <summary>Goes to <paramref name="page"/>, held to the pages there are; the current page does nothing.</summary>
    public void MoveToPage(int page)
    {
        if (Content is not { } content) return;
        page = Math.Max(1, Math.Min(page, MaxPage));
        if (page == currentPage) return;
        position = new Vector3(PagePosition(page), content.AnchoredPosition.Y, 0);
        Snap(position.X);
        currentPage = page;
        onFinish?.Invoke(page);
    }

    private void PageDown()
    {
        if (currentPage >= MaxPage) return;
        int p = currentPage;
        currentPage = p + 1;
        position.X = isAbsolute ? -(viewWidth + offset) * p : position.X - viewWidth - offset;
        Snap(position.X);
        onFinish?.Invoke(currentPage);
    }

    private void PageUp()
    {
        if (currentPage < 2) return;
        int p = currentPage;
        currentPage = p - 1;
        position.X = isAbsolute ? -(viewWidth + offset) * (p - 2) : position.X + viewWidth + offset;
        Snap(position.X);
        onFinish?.Invoke(currentPage);
    }

    /// <summary>Tweens the content to (<paramref name="x"/>, the remembered y).</summary>
    private void Snap(float x)
    {
        if (Content is not { } content) return;
        StopSnap();
        // Left coasting, the scroll view would keep moving the content under the tween.
        target!.StopMovement();
        _snap = Tween.AnchorPos(content, new Vector2(x, position.Y), springStrength).SetLink(Node);
    }

    private void StopSnap()
    {
        if (_snap is { IsActive: true }) _snap.Kill();
        _snap = null;
    }

    protected override void OnDestroy()
    {
        StopSnap();
        onBegin = null;
        onEnd = null;
        onFinish = null;
    }
}
