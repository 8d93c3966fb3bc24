/*
 * Holds the string, caret index and focus of a text entry and mirrors the string into a label and
 * placeholder. A press activates the field, and Update then reads typed characters and keys while
 * it is focused. Edits go through SetText, which filters, stores, refreshes the label and raises
 * onValueChanged. DeactivateInputField ends the edit and raises onEndEdit. The InputCaret made by
 * EnsureCaret reads its position and visibility back from here.
 */
using System.Text;

namespace Zelmark.Engine;

/// <summary>
/// A one-line (or multi-line) text entry: a press focuses it, typed text goes in at the caret, backspace and
/// delete remove, arrows/home/end move the caret, Enter (single line) or a press elsewhere ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 1, DecimalNumber = 2, Alphanumeric = 3, Password = 4 }
    public enum LineType { SingleLine = 0, MultiLineNewline = 1 }

    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType;
    public LineType lineType;
    /// <summary>0: no limit.</summary>
    public int characterLimit;
    public bool readOnly;
    public Color caretColor = new(0.2f, 0.2f, 0.25f);
    public float caretBlinkRate = 1.7f;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();

    string _text = "";
    [CloneIgnore] int caret;
    [CloneIgnore] bool focused;
    [CloneIgnore] float focusTime, repeatAt;
    [CloneIgnore] Key repeatKey;
    [CloneIgnore] InputCaret? caretGraphic;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => focused;
    public int caretPosition { get => caret; set => caret = Math.Clamp(value, 0, _text.Length); }
    public bool multiLine => lineType != LineType.SingleLine;

    /// <summary>
    /// The clone gets event objects of its own, so listeners added to one field are not called by
    /// the other.
    /// </summary>
    protected internal override void OnCloned() { onValueChanged = new UIEvent<string>(); onEndEdit = new UIEvent<string>(); caretGraphic = null; }

    protected internal override void OnEnable() { base.OnEnable(); UpdateLabel(); }

    protected internal override void OnDisable()
    {
        // Ends a running edit before the field goes off, so onEndEdit still reports the text.
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>
    /// Text changes meet here: null becomes empty, refused characters drop out, then the limit
    /// cuts. With IntegerNumber and a limit of 3, "12a34" becomes "1234" and then "123". A result
    /// equal to the current text raises no event.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        value = Filter(value, value.Length);
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        caret = Math.Clamp(caret, 0, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    string Filter(string s, int _)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
            if (Accepts(sb, ch)) sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>
    /// Judges a character by those already kept before it: a minus only in first place, a point
    /// only once. As a decimal, "1-2.3.4" is therefore kept as "12.34".
    /// </summary>
    bool Accepts(StringBuilder before, char ch)
    {
        if (ch == '\n') return multiLine;
        if (char.IsControl(ch)) return false;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && before.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && before.Length == 0) || (ch == '.' && !before.ToString().Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
            _ => true,
        };
    }

    public void ActivateInputField()
    {
        if (focused || !IsInteractable()) return;
        focused = true;
        // Restarts the blink cycle, so the caret shows from the first moment of focus.
        focusTime = Time.UnscaledTime;
        caret = _text.Length;
        EnsureCaret();
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the event, so a second call, such as from OnDeselect after End, returns
        // early and onEndEdit is not raised twice for one edit.
        focused = false;
        UpdateLabel();
        onEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) ActivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // A read-only field can hold focus, but edits, caret keys, Enter and Escape do not reach
        // it.
        if (readOnly) return;
        var typed = Input.InputString;
        if (!string.IsNullOrEmpty(typed))
            foreach (var ch in typed)
            {
                if (ch == '\b') { Backspace(); continue; }
                // In a single-line field a line break ends the edit, and characters typed after it
                // in the same frame are dropped.
                if (ch == '\r' || ch == '\n') { if (multiLine) Insert('\n'); else { End(); return; } continue; }
                Insert(ch);
            }
        if (Pressed(Key.Backspace)) Backspace();
        if (Pressed(Key.Delete) && caret < _text.Length) { var s = _text.Remove(caret, 1); SetText(s, true); }
        if (Pressed(Key.Left)) { caret = Math.Max(0, caret - 1); Blink(); }
        if (Pressed(Key.Right)) { caret = Math.Min(_text.Length, caret + 1); Blink(); }
        if (Input.GetKeyDown(Key.Home)) { caret = 0; Blink(); }
        if (Input.GetKeyDown(Key.End)) { caret = _text.Length; Blink(); }
        if (Input.GetKeyDown(Key.Enter) && !multiLine) { End(); return; }
        if (Input.GetKeyDown(Key.Escape)) End();
    }

    void End()
    {
        DeactivateInputField();
        // Checked after onEndEdit has run, so a selection that a listener moved to another object
        // is left alone.
        if (EventSystem.current?.currentSelectedGameObject == SceneObject) EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>A key press, repeated while it is held.</summary>
    bool Pressed(Key k)
    {
        // Fires at the press, again after 0.45 s of holding, then at most every 0.05 s: pressed at
        // 10.00, it repeats from 10.45 and 10.50. One repeatKey is kept, so a newly pressed key
        // takes the repeat over from the earlier one.
        float now = Time.UnscaledTime;
        if (Input.GetKeyDown(k)) { repeatKey = k; repeatAt = now + 0.45f; return true; }
        if (repeatKey == k && Input.GetKey(k) && now >= repeatAt) { repeatAt = now + 0.05f; return true; }
        return false;
    }

    /// <summary>
    /// At the default rate of 1.7 a cycle lasts about 0.59 s and shows the caret in its first half,
    /// so it stays visible while keys move it.
    /// </summary>
    void Blink() => focusTime = Time.UnscaledTime;

    void Insert(char ch)
    {
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        // Just the text before the caret is tested here; SetText then filters the whole string
        // again. A point typed at the start of "1.5" is accepted, and the later one drops out,
        // leaving ".15".
        var before = new StringBuilder(_text[..caret]);
        if (!Accepts(before, ch)) return;
        int at = caret;
        var s = _text.Insert(at, ch.ToString());
        // Set before SetText so that listeners see the caret behind the new character, and again
        // afterwards within whatever length the filter and listeners left.
        caret = at + 1;
        SetText(s, true);
        caret = Math.Min(at + 1, _text.Length);
        Blink();
    }

    void Backspace()
    {
        if (caret <= 0) return;
        int at = caret - 1;
        var s = _text.Remove(at, 1);
        caret = at;
        SetText(s, true);
        Blink();
    }

    /// <summary>What the label shows (stars for a password).</summary>
    public string DisplayText => contentType == ContentType.Password ? new string('*', _text.Length) : _text;

    void UpdateLabel()
    {
        if (textComponent != null) textComponent.text = DisplayText;
        if (placeholder != null) placeholder.Enabled = _text.Length == 0;
    }

    void EnsureCaret()
    {
        if (caretGraphic != null || textComponent == null) return;
        var go = SceneObject.CreateUI("Caret", textComponent.Transform);
        ((RectTransform)go.Transform).StretchToParent();
        caretGraphic = go.AddComponent<InputCaret>();
        caretGraphic.field = this;
        // The caret covers the whole label, so it must not take the presses meant for the field.
        caretGraphic.raycastTarget = false;
    }

    /// <summary>Whether the caret is drawn in this frame (it blinks while focused).</summary>
    public bool CaretVisible => focused && (caretBlinkRate <= 0 || ((Time.UnscaledTime - focusTime) * caretBlinkRate) % 1f < 0.5f);
}
