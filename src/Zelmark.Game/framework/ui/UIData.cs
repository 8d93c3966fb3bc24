using Zelmark.Engine;

namespace brio;

/// <summary>One registered view: its template and, once shown, its live copy.</summary>
public class UIData
{
    public UINameType eName;
    public string name = "";
    public IUIObject? source;
    public IUIObject? panel;

    public eUIType eType => source?.eType ?? eUIType.Panel;
    public eQueueType eRankType => source?.eRankType ?? eQueueType.None;

    /// <summary>Copies the template under parent, or under the layer root of its type without one.</summary>
    public IUIObject? CreatPanel(Transform? parent)
    {
        if (source == null) return null;
        var copy = SceneObject.Instantiate(source.SceneObject);
        copy.Name = source.SceneObject.Name;
        panel = copy.GetComponent<IUIObject>();
        parent ??= UIManager.LayerRoot(eType);
        if (parent != null) copy.Transform.SetParent(parent, false);
        panel?.ResetRect();
        return panel;
    }
}
