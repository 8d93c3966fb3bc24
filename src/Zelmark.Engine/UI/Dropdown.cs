/*
 * Shows the chosen option in a caption and builds the list of options as new scene objects each
 * time it opens. A click leads to Show or Hide; a click on a row goes through OnSelectItem to the
 * value setter, which updates the caption, notifies listeners and is followed by Hide. The list
 * and its buttons exist only while open, under the root canvas and not under this element. Code
 * that edits options directly must call RefreshShownValue to update the caption.
 */
using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// A choice among options: the caption shows the chosen one; a click opens a list of all of them over the
/// whole interface (scrollable when long), a click on an option chooses it, a click elsewhere closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    public Text? captionText;
    public Image? captionImage;
    public List<OptionData> options = new();
    public UIEvent<int> onValueChanged = new();
    /// <summary>Height of one option in the open list, in canvas units.</summary>
    public float itemHeight = 90f;
    /// <summary>Options shown at once before the list scrolls.</summary>
    public int maxVisibleItems = 6;
    public int itemFontSize = 36;
    public Color listColor = new(0.98f, 0.98f, 1f);
    public Color itemColor = new(0.98f, 0.98f, 1f);
    public Color selectedItemColor = new(0.80f, 0.88f, 1f);
    public Color itemTextColor = new(0.12f, 0.13f, 0.18f);
    /// <summary>
    /// Index into options. It can fall out of range when options is edited directly, so readers
    /// check it first.
    /// </summary>
    int _value;

    [CloneIgnore] SceneObject? list;
    [CloneIgnore] List<Button> itemButtons = new();

    public int value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);
    /// <summary>
    /// The second test turns false once the list object is destroyed, so a list removed from
    /// elsewhere counts as closed.
    /// </summary>
    public bool IsExpanded => list != null && list;
    /// <summary>The buttons of the open list, one per option (empty while closed).</summary>
    public IReadOnlyList<Button> ItemButtons => itemButtons;

    /// <summary>
    /// Gives the clone an event without listeners and no open list; sharing the list would let the
    /// clone's Hide destroy the one its source has open.
    /// </summary>
    protected internal override void OnCloned() { onValueChanged = new UIEvent<int>(); list = null; itemButtons = new List<Button>(); }

    protected internal override void OnEnable() { base.OnEnable(); RefreshShownValue(); }

    /// <summary>
    /// The list hangs under the root canvas, so it would stay on screen if it were not closed here.
    /// </summary>
    protected internal override void OnDisable() { Hide(); base.OnDisable(); }

    void Set(int v, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. The empty case is separate because
        // Math.Clamp throws when its maximum, here -1, is below its minimum.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        // An unchanged value notifies nobody, but the caption is redrawn because the option's text
        // or image may have changed.
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        // Runs last, so listeners already read the new value and caption.
        if (notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // An index outside the options gives null, which empties the caption and switches its
        // image off.
        var o = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null) captionText.text = o?.text ?? "";
        if (captionImage != null) { captionImage.sprite = o?.image; captionImage.Enabled = o?.image != null; }
    }

    public void AddOptions(List<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    /// <summary>
    /// Adds the caller's own OptionData objects, so later changes to them show at the next refresh
    /// or opening.
    /// </summary>
    public void AddOptions(List<OptionData> opts) { options.AddRange(opts); RefreshShownValue(); }
    /// <summary>
    /// Resets the choice to 0 without raising onValueChanged.
    /// </summary>
    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActive() || !IsInteractable() || options.Count == 0) return;
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        if (root == null) return;
        var rootRt = root.rectTransform;

        list = SceneObject.CreateUI("Dropdown List", rootRt);
        var listRt = (RectTransform)list.Transform;
        listRt.StretchToParent();
        var layer = list.AddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = 30000;

        // A full-screen catcher closes the list on a press outside it.
        var blocker = SceneObject.CreateUI("Blocker", listRt);
        ((RectTransform)blocker.Transform).StretchToParent();
        // Almost transparent, yet still a raycast target, so it catches presses without visibly
        // covering the interface.
        blocker.AddComponent<Image>().color = new Color(0, 0, 0, 0.001f);
        var close = blocker.AddComponent<Button>();
        close.transition = Transition.None;
        close.onClick.AddListener(Hide);

        // Place the panel under the dropdown (above it when there is no room below), in root-canvas units.
        var my = ((RectTransform)Transform).ScreenRect;
        // Dividing screen pixels by the scale gives canvas units; a scale of 0 or less counts as 1
        // to keep the division valid.
        float s = root.scaleFactor <= 0 ? 1 : root.scaleFactor;
        var rootSize = rootRt.Rect.Size;
        float w = my.Width / s;
        int shown = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        // The extra 12 leaves 6 units above and 6 below the rows: 6 rows of 90 give 552.
        float h = shown * itemHeight + 12;
        float left = my.X / s, below = my.Y / s, above = (Screen.Height - my.YMax) / s;
        // The top edge of the panel, whose pivot is its upper left corner. With h 552, 300 units
        // below and 700 above, the list opens upward, its top h above the dropdown's upper edge;
        // if above were only 200 it would open downward.
        float top = below >= h || below >= above ? my.Y / s : my.YMax / s + h;
        var panel = SceneObject.CreateUI("Panel", listRt);
        var prt = (RectTransform)panel.Transform;
        prt.AnchorMin = prt.AnchorMax = Vector2.Zero;
        prt.Pivot = new Vector2(0, 1);
        // Keeps the panel within the canvas width. The inner Max puts a panel wider than the
        // canvas at 0 and stops the clamp's maximum from going negative, which would throw.
        prt.AnchoredPosition = new Vector2(Math.Clamp(left, 0, MathF.Max(0, rootSize.X - w)), top);
        prt.SizeDelta = new Vector2(w, h);
        var bg = panel.AddComponent<Image>();
        bg.color = listColor; bg.cornerRadius = 12;
        panel.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.25f);
        panel.AddComponent<RectMask2D>();

        var content = SceneObject.CreateUI("Content", prt);
        var crt = (RectTransform)content.Transform;
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1);
        crt.AnchoredPosition = new Vector2(0, -6);
        crt.SizeDelta = new Vector2(0, options.Count * itemHeight);
        if (options.Count > shown)
        {
            var scroll = panel.AddComponent<ScrollRect>();
            scroll.content = crt; scroll.horizontal = false; scroll.movementType = ScrollRect.MovementType.Clamped;
            // Keep the chosen option in view.
            float y = Math.Clamp(_value * itemHeight - (shown - 1) * itemHeight / 2, 0, (options.Count - shown) * itemHeight);
            // Raising the content by y centres the chosen row, within the ends of the list. With
            // 10 options of height 90 and 6 shown, option 5 gives 450 - 225 = 225, while option 9
            // gives 585, limited to 360.
            crt.AnchoredPosition = new Vector2(0, -6 + y);
        }

        itemButtons.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            // Each click handler needs its own copy: a for loop has one i for all closures, which
            // would equal options.Count by the time of a click.
            int index = i;
            var item = SceneObject.CreateUI("Item " + i + ": " + options[i].text, crt);
            var irt = (RectTransform)item.Transform;
            irt.AnchorMin = new Vector2(0, 1); irt.AnchorMax = new Vector2(1, 1); irt.Pivot = new Vector2(0.5f, 1);
            irt.AnchoredPosition = new Vector2(0, -i * itemHeight);
            irt.SizeDelta = new Vector2(-12, itemHeight);
            var img = item.AddComponent<Image>();
            img.color = i == _value ? selectedItemColor : itemColor;
            img.cornerRadius = 8;
            var b = item.AddComponent<Button>();
            b.onClick.AddListener(() => OnSelectItem(index));
            itemButtons.Add(b);
            var label = SceneObject.CreateUI("Item Label", irt);
            var lrt = (RectTransform)label.Transform;
            lrt.StretchToParent(); lrt.OffsetMin = new Vector2(24, 0); lrt.OffsetMax = new Vector2(-16, 0);
            var t = label.AddComponent<Text>();
            t.text = options[i].text; t.fontSize = itemFontSize; t.color = itemTextColor; t.alignment = TextAlign.MiddleLeft;
            t.wrap = false;
            if (captionText != null) { t.font = captionText.font; t.fontPath = captionText.fontPath; t.fontStyle = captionText.fontStyle; }
        }
    }

    /// <summary>
    /// Listeners of onValueChanged run before the list closes. Choosing the current option again
    /// only closes it.
    /// </summary>
    void OnSelectItem(int index)
    {
        value = index;
        Hide();
    }

    /// <summary>Closes the list of options.</summary>
    public void Hide()
    {
        // Does no harm when nothing is open, which OnDisable relies on. Dropping the reference
        // makes the next Show build a fresh list from the current options.
        if (list != null && list) SceneObject.Destroy(list);
        list = null;
        itemButtons.Clear();
    }
}
