using Zelmark.Engine;

namespace brio;

/// <summary>Something that is shown and closed; observer registrations made through it end when it closes.</summary>
public class IUIView : IUIBase
{
    public eUIType eType = eUIType.Panel;
    public eQueueType eRankType = eQueueType.None;
    /// <summary>The callback this view registered on each observer; created on first use.</summary>
    [CloneIgnore] public Dictionary<Observer, AcHandler>? obsDic;

    // A copy's registrations are its own: sharing the original's table would let one close end the other's.
    protected override void OnCloned()
    {
        base.OnCloned();
        obsDic = null;
    }

    public virtual void OnShow() { }
    public virtual void OnClose() { }

    public virtual void Show(object? param)
    {
        this.param = param;
        Visible = true;
        OnShow();
    }

    public virtual void Close()
    {
        if (eType != eUIType.View)
        {
            // Nested views close first, so their hooks run before this view's.
            foreach (var v in SceneObject.GetComponentsInChildren<IUIView>(false))
                if (v != this && v.eType == eUIType.View && v.SceneObject.ActiveInHierarchy) v.Close();
        }
        OnClose();
        Clear();
        SceneObject.SetActive(false);
    }

    /// <summary>Registers ac on obs and remembers it so that closing the view unregisters it.</summary>
    public void AddObserver(Observer obs, AcHandler ac, bool immediately)
    {
        if (obs == null || ac == null) return;
        obsDic ??= new Dictionary<Observer, AcHandler>();
        obsDic[obs] = ac;
        obs.AddObserver(ac, immediately);
    }

    public void RemoveObserver(Observer obs, AcHandler ac)
    {
        if (obs == null || obsDic == null || !obsDic.ContainsKey(obs)) return;
        obs.RemoveObserver(ac);
        obsDic.Remove(obs);
    }

    /// <summary>Ends every observer registration recorded by this view.</summary>
    public void Clear()
    {
        if (obsDic == null) return;
        foreach (var (obs, ac) in obsDic) obs.RemoveObserver(ac);
        obsDic.Clear();
    }
}
