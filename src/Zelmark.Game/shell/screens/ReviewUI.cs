using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The store-review panel (rating stars, then the platform's review flow for 4 or 5 stars).</summary>
public class ReviewUI : Behaviour
{
    public virtual void Show() => SceneObject.SetActive(true);
}
