using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>A row of star pictures showing a rating in half stars (2 per picture, filled left to right).</summary>
public class StarCountUI : Behaviour
{
    public List<Image> list = new();

    public void ShowHalf(int n)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var img = list[i];
            if (img == null) continue;
            img.fillAmount = Math.Clamp(n, 0, 2) / 2f;
            n -= 2;
        }
    }
}
