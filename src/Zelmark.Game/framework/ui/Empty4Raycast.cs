using Zelmark.Engine;

namespace brio;

/// <summary>An invisible graphic that catches touches on its rectangle; it can take the selection so scene picks are blocked.</summary>
public class Empty4Raycast : Graphic, IPointerDownHandler
{
    public bool IsCanSelect;

    // Draws nothing: only the user interface's ray cast sees it.
    protected override void Populate(UIEmitter e) { }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsCanSelect) EventSystem.current?.SetSelectedGameObject(SceneObject, eventData);
    }
}
