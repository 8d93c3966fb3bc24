using System.Numerics;
using Zelmark.Engine;
using static brio.GalleryKit;

namespace brio;

/// <summary>
/// The panel the gallery opens through <see cref="UIManager"/>: a dialog over a dimmed screen with the small
/// widgets (a toggle, a text field, a bar of stacked sliders), a nested view and a close button.
/// </summary>
public class GalleryPanel : IUIObject
{
    public Text? tfBody, tfToggle, tfHello;
    public Button? btnAgain, btnShuffle;
    public Toggle? tgSound;
    public InputField? inName;
    public SliderBox? sliderBox;
    public GalleryTip? tip;
    public int shown;

    public override void OnShow()
    {
        shown++;
        if (tfBody != null)
            tfBody.text = "Opened through UIManager.Show (" + shown + (shown == 1 ? " time" : " times") + "). Its widgets are routed to it by name.";
        if (tip != null) tip.Show(null);
        Shuffle();
    }

    public override void OnClick(Button button)
    {
        if (button == btnAgain) UIManager.Close(UINameType.CouponPanel);
        else if (button == btnShuffle) Shuffle();
    }

    public override void OnToggle(Toggle toggle, bool b)
    {
        if (toggle == tgSound && tfToggle != null) tfToggle.text = b ? "Sound on" : "Sound off";
    }

    public override void OnEndEdit(InputField input, string v)
    {
        if (input == inName && tfHello != null) tfHello.text = v.Trim().Length == 0 ? "" : "Hello, " + v.Trim() + "!";
    }

    void Shuffle() => sliderBox?.Play(new[] { Rand.Range(1f, 4f), Rand.Range(1f, 4f), Rand.Range(1f, 4f) });

    /// <summary>Registers the panel's template under the registry name the gallery uses.</summary>
    public static string RegisterTemplate()
    {
        const string path = "gallery/CouponPanel";
        Resources.RegisterTemplate(path, Build);
        return path;
    }

    static SceneObject Build()
    {
        var go = SceneObject.CreateUI(nameof(UINameType.CouponPanel), null, true);
        Box(go, new Color(0, 0, 0, 0.6f));
        var dialog = Node(go.Transform, "dialog", 0, 0, 800, 1000);
        var drt = (RectTransform)dialog.Transform;
        drt.AnchorMin = drt.AnchorMax = drt.Pivot = new Vector2(0.5f, 0.5f);
        drt.AnchoredPosition = Vector2.Zero;
        Box(dialog, Card, 24);
        var d = dialog.Transform;
        Label(d, "title", "A panel", 44, 32, 712, 70, 46, TextMain, TextAlign.MiddleLeft, true);
        Label(d, "tfBody", "", 44, 112, 712, 100, 28, TextMuted, TextAlign.UpperLeft);

        // Toggle: a box with a mark, and its caption.
        var tgGo = Node(d, "tgSound", 44, 236, 72, 72);
        var tgBg = Box(tgGo, Row, 14);
        var mark = Node(tgGo.Transform, "mark", 16, 16, 40, 40);
        var tg = tgGo.AddComponent<Toggle>();
        tg.targetGraphic = tgBg;
        tg.graphic = Box(mark, Accent, 8);
        Label(d, "tfToggle", "Sound on", 136, 236, 400, 72, 30, TextMain);

        // Text field.
        var inGo = Node(d, "inName", 44, 336, 712, 84);
        var inBg = Box(inGo, Row, 14);
        var input = inGo.AddComponent<InputField>();
        input.targetGraphic = inBg;
        input.textComponent = Label(inGo.Transform, "text", "", 24, 0, 664, 84, 30, TextMain);
        input.placeholder = Label(inGo.Transform, "placeholder", "Type a name, then Enter", 24, 0, 664, 84, 30, TextMuted);
        input.characterLimit = 24;
        Label(d, "tfHello", "", 44, 428, 712, 48, 28, Accent);

        // Stacked sliders: the last one is the whole bar, each earlier one covers the running share.
        Label(d, "shares", "Slider box: running shares of three values", 44, 496, 712, 44, 26, TextMuted);
        var boxGo = Node(d, "sliderBox", 44, 548, 560, 44);
        var colours = new[] { Color.FromHex("#4c8dff"), Color.FromHex("#5cc46b"), Color.FromHex("#f0a330") };
        var sliders = new Slider[3];
        for (int i = 2; i >= 0; i--)
        {
            var s = Fill(boxGo.Transform, "slider" + i);
            var fill = Fill(s.Transform, "fill");
            Box(fill, colours[i], i == 2 ? 10 : 0);
            var slider = s.AddComponent<Slider>();
            slider.fillRect = (RectTransform)fill.Transform;
            slider.interactable = false;
            slider.value = 1;
            sliders[i] = slider;
        }
        boxGo.AddComponent<SliderBox>().sliders = sliders;
        PushButton(d, "btnShuffle", "Shuffle", 620, 540, 136, 60);

        // A nested view: it closes before the panel does.
        var tipGo = Node(d, "tip", 44, 636, 712, 150);
        Box(tipGo, Background, 16);
        Label(tipGo.Transform, "tfTip", "A nested view of type View: closing the panel closes it first.", 24, 16, 664, 118, 26, TextMuted, TextAlign.UpperLeft);
        var tip = tipGo.AddComponent<GalleryTip>();
        tip.eType = eUIType.View;

        PushButton(d, "btnAgain", "Close by name", 44, 876, 344, 88);
        PushButton(d, "Close_btn", "Close", 412, 876, 344, 88);
        var panel = go.AddComponent<GalleryPanel>();
        panel.eType = eUIType.Panel;
        panel.eRankType = eQueueType.Only;
        panel.SerializeFieldInfo();
        return go;
    }
}

/// <summary>The panel's nested view; it counts how often it was closed with the panel.</summary>
public class GalleryTip : IUIView
{
    public int closed;
    public override void OnClose() => closed++;
}
