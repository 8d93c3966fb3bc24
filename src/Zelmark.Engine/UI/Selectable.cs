/*
 * Turns pointer and selection events into one of five visual states and tints the target graphic
 * to match. The event handlers only change the three flags isPointerInside, isPointerDown and
 * hasSelection; Evaluate then derives the state from them and calls DoStateTransition when it
 * differs from lastState. OnEnable forces a transition, Update looks again for changes that raise
 * no event, and OnDisable clears the flags. A subclass overriding these callbacks has to call the
 * base version, or the flags and the tint go stale.
 */
namespace Zelmark.Engine;

/// <summary>
/// Base of the interactive widgets: an interactable flag (also switched off by canvas groups above it),
/// pointer states (normal, highlighted, pressed, selected, disabled) and a colour tint of its target graphic.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    bool _interactable = true;

    [CloneIgnore] protected bool isPointerInside, isPointerDown, hasSelection;
    /// <summary>
    /// -1 matches no SelectionState, so the next Evaluate counts as a change.
    /// </summary>
    [CloneIgnore] SelectionState lastState = (SelectionState)(-1);

    public bool interactable
    {
        get => _interactable;
        // The new flag is stored before the selection is dropped, so an Evaluate triggered by the
        // deselection already yields Disabled. Setting the same value again does nothing.
        set { if (_interactable == value) return; _interactable = value; if (!value && hasSelection) EventSystem.current?.SetSelectedGameObject(null); Evaluate(false); }
    }

    public Graphic? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);
    public bool IsActive() => IsActiveAndEnabled;
    public bool IsPressed() => IsActive() && isPointerInside && isPointerDown;
    public bool IsHighlighted() => IsActive() && isPointerInside && !isPointerDown;

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of the tests is the priority. A selected widget under the pointer shows
            // Selected, not Highlighted; one held down while the pointer has moved off it falls
            // back to Selected or Normal until the pointer returns.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake() { targetGraphic ??= GetComponent<Graphic>(); }

    protected internal override void OnEnable() => Evaluate(true);

    protected internal override void OnDisable()
    {
        // Flags left set here would make the widget look pressed or hovered when it is enabled
        // again.
        isPointerInside = isPointerDown = hasSelection = false;
        lastState = (SelectionState)(-1);
    }

    // Canvas groups change without telling their widgets: look once a frame.
    protected internal override void Update() => Evaluate(false);

    protected void Evaluate(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var s = currentSelectionState;
        // An instant call passes even when the state is unchanged, which lets OnEnable reapply the
        // tint.
        if (s == lastState && !instant) return;
        lastState = s;
        DoStateTransition(s, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic == null) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        targetGraphic.CrossFadeColor(c * colors.colorMultiplier, instant ? 0 : colors.fadeDuration, true, true);
    }

    public virtual void Select() => EventSystem.current?.SetSelectedGameObject(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) EventSystem.current?.SetSelectedGameObject(SceneObject, eventData);
        // Set even when the widget is not interactable: Disabled wins in currentSelectionState,
        // and if interaction returns while the button is held inside, the state becomes Pressed.
        isPointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Evaluate(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Evaluate(false); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; Evaluate(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; Evaluate(false); }
}
