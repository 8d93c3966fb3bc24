namespace brio;

/// <summary>Kind of a view: which layer it lives on and how closing treats it.</summary>
public enum eUIType
{
    Item = 0,
    Scene = 1,
    Panel = 2,
    Popup = 3,
    Top = 4,
    View = 5,
    Effect = 6,
}
