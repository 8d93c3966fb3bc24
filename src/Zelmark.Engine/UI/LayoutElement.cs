namespace Zelmark.Engine;

/// <summary>Size hints of an element for layout groups; ignoreLayout keeps it out of them.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
}
