using Zelmark.Engine;

namespace brio;

/// <summary>A plain clickable list cell.</summary>
public class UIItem : IUIItem, IPointerClickHandler
{
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) SetSelect();
    }
}
