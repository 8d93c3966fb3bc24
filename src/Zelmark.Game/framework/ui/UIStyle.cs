using Zelmark.Engine;

namespace brio;

/// <summary>Settings asset of the view registry: the resource paths of the view templates <see cref="UIManager"/> can make.</summary>
public class UIStyle
{
    public const string ResPath = "settings/UIStyle";

    /// <summary>Template paths; each template's object name is its <see cref="UINameType"/> name.</summary>
    public List<string> uiList = new();

    public static UIStyle Load() => Resources.LoadSettings(ResPath, () => new UIStyle(), ReadField) ?? new UIStyle();

    internal static void ReadField(UIStyle s, string name, ref SettingsReader r)
    {
        if (name == nameof(uiList)) s.uiList = r.StringList()!;
        else r.Skip();
    }

    /// <summary>The templates that resolve, in list order; empty and missing paths are skipped.</summary>
    public List<IUIObject> GetTemplates()
    {
        var list = new List<IUIObject>();
        foreach (var path in uiList)
        {
            if (string.IsNullOrEmpty(path)) continue;
            var go = Resources.Load<SceneObject>(path);
            var view = go?.GetComponent<IUIObject>();
            if (view != null) list.Add(view);
            else Log.Warning("UIStyle: no view template at " + path);
        }
        return list;
    }
}
