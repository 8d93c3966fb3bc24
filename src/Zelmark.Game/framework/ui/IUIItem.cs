using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>A cell of a list: shows the data entry at its <see cref="Index"/>.</summary>
public class IUIItem : IUIBase
{
    public bool _interactable = true;
    /// <summary>The list that owns the cell.</summary>
    public MList? mList;
    /// <summary>Position of the cell's data in the list.</summary>
    public int Index;
    /// <summary>Creation order of the cell in its list (its slot in a recycling window).</summary>
    public int Order;
    public float dCurveCenterOffset;
    public bool _IsSelected;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ChangeColor(true); }
    }

    public bool IsSelected
    {
        get => mList != null && !mList.IsMultipleSelect ? mList.CurIndex == Index : _IsSelected;
        set { _IsSelected = value; ChangeColor(true); }
    }

    public int InverseIndex => (mList?.AllNum ?? 0) - 1 - Index;

    public float CenterOffSet { get => dCurveCenterOffset; set => dCurveCenterOffset = value; }

    /// <summary>Refresh from <see cref="IUIBase.param"/>.</summary>
    public virtual void OnUpdate() { }
    /// <summary>Refresh the look after a state change.</summary>
    public virtual void ChangeColor(bool instant) { }
    /// <summary>The cell was selected.</summary>
    public virtual void OnSelectItem() { }

    public void SetSelect()
    {
        if (mList != null) mList.ClickItem(this);
    }

    /// <summary>Placement step of carousel-like lists.</summary>
    public void UpdateScrollViewItems(float xValue, float depthCurveValue, int depthFactor, float itemCount, float yValue, float scaleValue)
    {
        if (!IsPlaying) return;
        Transform.SetSiblingIndex((int)(depthCurveValue * itemCount));
        Transform.LocalPosition = new Vector3(xValue, yValue, 0);
        Transform.LocalScale = new Vector3(scaleValue, scaleValue, 1);
    }
}
