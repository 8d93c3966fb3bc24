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

    /// <summary>A row of count stars size wide each, centred on its object, unlit stars under lit ones.</summary>
    public static StarCountUI Build(Transform parent, string name, float x, float y, int count, float size, float gap)
    {
        var row = ZelScreenKit.Node(parent, name, x, y, count * size + (count - 1) * gap, size);
        var ui = row.AddComponent<StarCountUI>();
        for (int i = 0; i < count; i++)
        {
            float cx = (i - (count - 1) / 2f) * (size + gap);
            ZelScreenKit.Pic(row.Transform, "empty" + i, ZelShellArt.StarEmpty, cx, 0, size, size);
            var lit = ZelScreenKit.Pic(row.Transform, "star" + i, ZelShellArt.StarFull, cx, 0, size, size);
            lit.type = Image.Type.Filled;
            lit.fillMethod = FillMethod.Horizontal;
            lit.fillOrigin = 0;
            ui.list.Add(lit);
        }
        return ui;
    }
}
