using Zelmark.Engine;

namespace brio;

/// <summary>Colours one graphic of a <see cref="UITabItem"/> by the cell's pointer state and selection.</summary>
public class TabColorComponent : Behaviour
{
    /// <summary>A label; the behaviour does not read it.</summary>
    public eColorType eType;
    public Graphic? target;
    /// <summary>Set the graphic's own colour (true) or only tint its drawing (false).</summary>
    public bool isChangeColor;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Colour of a selected cell; used only when its alpha is above 0.</summary>
    public Color SelectColor = new(0, 0, 0, 0);
    public UITabItem? mItem;

    protected override void OnEnable() => Init(mItem, true);

    public void Init(UITabItem? item, bool instant)
    {
        if (target == null) return;
        mItem = item;
        if (item == null)
        {
            SetColor(colors.normalColor);
            return;
        }
        Color c;
        if (!item.interactable) c = colors.disabledColor;
        else
            c = item._state switch
            {
                TabState.Normal => item.IsSelected && SelectColor.A > 0 ? SelectColor : colors.normalColor,
                TabState.Hovered => colors.highlightedColor,
                TabState.Pressed => colors.pressedColor,
                _ => colors.disabledColor,
            };
        float m = colors.colorMultiplier;
        StartColorTween(new Color(c.R * m, c.G * m, c.B * m, c.A * m), instant);
    }

    public void StartColorTween(Color color, bool instant)
    {
        if (target == null) return;
        if (!instant && colors.fadeDuration > 0 && !isChangeColor)
            target.CrossFadeColor(color, colors.fadeDuration, true, true);
        else SetColor(color);
    }

    public void SetColor(Color color)
    {
        if (target == null) return;
        if (isChangeColor) target.color = color;
        else target.CrossFadeColor(color, 0, true, true);
    }

    /// <summary>Authoring step: the enclosing cell gathers its components.</summary>
    public void SerializeFieldInfo() => SceneObject.GetComponentInParent<UITabItem>()?.SerializeFieldInfo();
}
