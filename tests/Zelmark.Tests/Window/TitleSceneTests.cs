using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Window;

/// <summary>The loading screen on the headless host: what it draws and that its board turns.</summary>
public class TitleSceneTests
{
    [Fact]
    public void It_draws_the_name_the_lit_board_with_lines_and_a_loading_bar()
    {
        using var env = new TestEnv();
        TitleScene.Build(loader: false);
        env.Host.Step(2);
        var frame = env.Host.LastFrame;
        Assert.Single(frame.Cameras);
        Assert.True(frame.Meshes.Count >= 8, frame.Meshes.Count + " meshes");
        Assert.All(frame.Meshes, m => Assert.Equal(ShaderKind.Lit, m.Material.Shader));
        Assert.True(frame.Meshes.Select(m => m.Material.Color).Distinct().Count() >= 5, "the camps' colours");
        Assert.Equal(3, frame.Lines.Count);
        var texts = frame.UI.Where(u => u.Kind == UIItemKind.Text).Select(u => u.Text).ToList();
        Assert.Contains(TitleScene.Title, texts);
        Assert.Contains(TitleScene.LoadingLabel, texts);
        Assert.Contains(TitleScene.Tagline, texts);
        // The name sits in the upper part of the window, the loading line in the lower (UI rects are top-left based).
        var title = frame.UI.First(u => u.Text == TitleScene.Title);
        var loading = frame.UI.First(u => u.Text == TitleScene.LoadingLabel);
        Assert.InRange(title.Rect.Y + title.Rect.W / 2, 0, Screen.Height * 0.3f);
        Assert.InRange(loading.Rect.Y + loading.Rect.W / 2, Screen.Height * 0.75f, Screen.Height);
    }

    [Fact]
    public void The_board_turns_slowly()
    {
        using var env = new TestEnv();
        TitleScene.Build(loader: false);
        var shape = SceneObject.Find("Main")!.Transform;
        env.Host.Step();
        var before = shape.Position;
        env.Host.Step(60);
        var after = shape.Position;
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(before with { Y = 0 }), Vector3.Normalize(after with { Y = 0 })), -1, 1)) * 180 / MathF.PI;
        Assert.InRange(degrees, 5, 30); // about 12 degrees a second
        Assert.Equal(before.Y, after.Y, 4);
    }
}
