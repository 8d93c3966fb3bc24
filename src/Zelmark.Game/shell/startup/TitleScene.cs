using Zelmark.Engine;

namespace Zelmark.Game;

/// <summary>The first scene until the real start-up exists: the name, a small lit scene, a Quit button.</summary>
public static class TitleScene
{
    public static SceneObject Build()
    {
        var root = new SceneObject("Title");
        return root;
    }
}
