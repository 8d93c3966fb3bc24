using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>A panel with an optional close button.</summary>
public class IUIObject : IUIView
{
    public Button? Close_btn;

    public override void Show(object? param)
    {
        // A panel made inactive binds its widgets only when first shown: bind before wiring the close button.
        Initialize();
        if (Close_btn) UIExtends.SetClick(Close_btn, Close);
        base.Show(param);
    }

    public override void SerializeFieldInfo()
    {
        base.SerializeFieldInfo();
        ResetRect();
    }

    /// <summary>Another queued panel took (v false) or gave back (v true) the front.</summary>
    public virtual void OnQueueChange(bool v, IUIObject? other) => SceneObject.SetActive(v);

    /// <summary>Stretches the panel over its parent with a neutral transform.</summary>
    public void ResetRect()
    {
        var t = Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        if (t is RectTransform rt)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = Vector2.Zero;
        }
    }
}
