namespace brio;

/// <summary>Pointer state of a tab-like cell.</summary>
public enum TabState
{
    Normal = 0,
    Hovered = 1,
    Pressed = 2,
    Disable = 3,
}
