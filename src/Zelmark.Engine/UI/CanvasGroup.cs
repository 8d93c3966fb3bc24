namespace Zelmark.Engine;

/// <summary>Opacity and input switches for an element and everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one are not applied below it.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether the groups at and above an object let its widgets be used.</summary>
    public static bool AllowsInteraction(SceneObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.components)
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }
}
