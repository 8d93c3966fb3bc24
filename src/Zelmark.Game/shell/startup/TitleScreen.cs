using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The title screen's own behaviour: Quit (button or Esc) ends the program.</summary>
public sealed class TitleScreen : Behaviour
{
    public Button? quitButton;

    protected override void Start() => quitButton?.onClick.AddListener(Quit);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Quit();
    }

    public void Quit() => Application.Quit();
}
