using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>A row of star pictures; each fills by the rating it carries (whole, half or empty).</summary>
public class StarCountUI : Behaviour
{
    public List<Image> list = new();

    /// <summary>Shows a rating in half stars: each picture takes min(n, 2) / 2 of its fill, n losing 2 per picture.</summary>
    public void ShowHalf(int n)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null) continue;
            list[i].fillAmount = Math.Clamp(n, 0, 2) / 2f;
            n -= 2;
        }
    }
}
