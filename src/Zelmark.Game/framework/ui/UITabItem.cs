/*
 * Tracks the pointer over a list cell and passes the result to its colour components. Each pointer
 * handler updates a flag, then _state, then calls ChangeColor, which syncs the check mark and has
 * every TabColorComponent in TabList pick its colour from this cell. A click only selects, and
 * only while the cell is interactable.
 */
using Zelmark.Engine;

namespace brio;

/// <summary>A list cell with pointer states (normal, hovered, pressed, disabled), a selection mark and colour components.</summary>
public class UITabItem : IUIItem, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public TabState _state;
    /// <summary>Shown exactly while the cell is selected.</summary>
    public Image? Checkmark;
    /// <summary>The cell's caption.</summary>
    public Text? tfInfo;
    public List<TabColorComponent> TabList = new();
    public bool isPointerInside, isPointerDown;

    public TabState state => interactable ? _state : TabState.Disable;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) SetSelect();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // The flag is kept even while the cell is disabled, so later events still know where the
        // pointer stands; _state and the colours stay as they are.
        isPointerDown = true;
        if (!interactable) return;
        _state = TabState.Pressed;
        ChangeColor(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        if (!interactable) return;
        _state = isPointerInside ? TabState.Hovered : TabState.Normal;
        ChangeColor(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        if (!interactable) return;
        _state = TabState.Hovered;
        ChangeColor(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        if (!interactable) return;
        // Leaving with the button held keeps the hover look; the release outside then sets Normal,
        // as isPointerInside is already false.
        _state = isPointerDown ? TabState.Hovered : TabState.Normal;
        ChangeColor(false);
    }

    public void changeState(TabState s)
    {
        _state = s;
        ChangeColor(false);
    }

    public override void ChangeColor(bool instant)
    {
        if (Checkmark != null)
        {
            bool sel = IsSelected;
            if (Checkmark.SceneObject.ActiveSelf != sel) Checkmark.SceneObject.SetActive(sel);
        }
        for (int i = 0; i < TabList.Count; i++)
            if (TabList[i] != null) TabList[i].Init(this, instant);
    }

    protected override void AutoBind()
    {
        // A list that was filled beforehand is kept; SerializeFieldInfo, in contrast, gathers
        // afresh.
        if (TabList.Count == 0) GatherColours();
        base.AutoBind();
    }

    void GatherColours()
    {
        // Cleared first so that gathering twice does not list a component twice.
        TabList.Clear();
        foreach (var c in SceneObject.GetComponentsInChildren<TabColorComponent>(true))
            if (c.SceneObject.GetComponentInParent<UITabItem>() == this) TabList.Add(c);
    }

    /// <summary>Authoring step: gathers the colour components whose nearest enclosing cell is this one.</summary>
    public override void SerializeFieldInfo()
    {
        GatherColours();
        base.SerializeFieldInfo();
    }
}
