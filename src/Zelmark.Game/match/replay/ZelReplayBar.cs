using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>The replay's time bar under the pointer: a press or a drag shows where it would go, the release seeks there.</summary>
public sealed class ZelReplayBar : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public ZelReplayView? view;
    /// <summary>The part of the bar that stands for the whole recording (the hit area around it is larger).</summary>
    public RectTransform? track;

    float At(PointerEventData e)
    {
        var rt = track ?? (RectTransform)Transform;
        var r = rt.Rect;
        return r.Width <= 0 ? 0 : Math.Clamp((rt.ScreenToLocal(e.position).X - r.X) / r.Width, 0f, 1f);
    }

    public void OnPointerDown(PointerEventData e) => view?.Scrub(At(e));

    public void OnDrag(PointerEventData e) => view?.Scrub(At(e));

    public void OnPointerUp(PointerEventData e) => view?.SeekTo(At(e));

    // The bar follows the pointer from its first pixel of movement.
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
}
