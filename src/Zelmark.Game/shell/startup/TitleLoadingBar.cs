using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The loading screen's bar: fills over the first half second, as start-up takes about that long.</summary>
public sealed class TitleLoadingBar : Behaviour
{
    public float seconds = 0.5f;
    float t;

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        if (GetComponent<Image>() is { } img) img.fillAmount = MathF.Min(1f, 0.1f + 0.9f * t / seconds);
    }
}
