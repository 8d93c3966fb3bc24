using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>One step of an interface guide with its button; the match waits while it is shown.</summary>
public class ZelGuideStep : Behaviour
{
    public ZelGuideBase? guide;
    public Button? btn;
    public SceneObject? go;
    public Action? call;

    protected override void Awake() => btn?.onClick.AddListener(OnClick);

    public void Play(Action? ac)
    {
        call = ac;
        SceneObject.SetActive(true);
    }

    protected override void OnEnable() => ZelMain.Inst?.Pause();

    protected override void OnDisable() => ZelMain.Inst?.Resume();

    public void OnClick()
    {
        go?.SetActive(false);
        SceneObject.SetActive(false);
        var c = call;
        call = null;
        c?.Invoke();
        guide?.OnNext();
    }
}
