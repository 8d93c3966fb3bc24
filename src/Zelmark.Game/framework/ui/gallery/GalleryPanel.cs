using Zelmark.Engine;

namespace brio;

/// <summary>The panel the gallery opens through <see cref="UIManager"/>: a dialog over a dimmed screen with a close button.</summary>
public class GalleryPanel : IUIObject
{
    public Text? tfBody;
    public Button? btnAgain;
    public int shown;

    public override void OnShow()
    {
        shown++;
        if (tfBody != null)
            tfBody.text = "Opened through UIManager.Show (" + shown + (shown == 1 ? " time" : " times") + ").\nIt closes with its close button; nested views close first.";
    }

    public override void OnClick(Button button)
    {
        if (button == btnAgain) UIManager.Close(UINameType.CouponPanel);
    }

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
        GalleryKit.Box(go, new Color(0, 0, 0, 0.6f));
        var dialog = GalleryKit.Node(go.Transform, "dialog", 0, 0, 760, 560);
        var drt = (RectTransform)dialog.Transform;
        drt.AnchorMin = drt.AnchorMax = drt.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        drt.AnchoredPosition = System.Numerics.Vector2.Zero;
        GalleryKit.Box(dialog, GalleryKit.Card, 24);
        GalleryKit.Label(dialog.Transform, "title", "A panel", 40, 30, 680, 70, 44, GalleryKit.TextMain, TextAlign.MiddleLeft, true);
        var body = GalleryKit.Label(dialog.Transform, "tfBody", "", 40, 120, 680, 240, 30, GalleryKit.TextMuted, TextAlign.UpperLeft);
        body.wrap = true;
        GalleryKit.PushButton(dialog.Transform, "btnAgain", "Close by name", 40, 440, 320, 84);
        GalleryKit.PushButton(dialog.Transform, "Close_btn", "Close", 400, 440, 320, 84);
        var panel = go.AddComponent<GalleryPanel>();
        panel.eType = eUIType.Panel;
        panel.eRankType = eQueueType.Only;
        panel.SerializeFieldInfo();
        return go;
    }
}
