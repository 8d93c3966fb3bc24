using Zelmark.Engine;

namespace brio;

/// <summary>Listener binding that never doubles a listener however often it runs.</summary>
public static class UIExtends
{
    public static void SetClick(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    public static void SetToggle(Toggle? toggle, Action<bool> action)
    {
        if (toggle == null) return;
        toggle.onValueChanged.RemoveListener(action);
        toggle.onValueChanged.AddListener(action);
    }
}
