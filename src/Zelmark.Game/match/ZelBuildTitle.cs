using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>The floating counter of a building with its three line-slot lamps and the speed badge.</summary>
public class ZelBuildTitle : Behaviour
{
    public TextMesh? tfCount;
    public SceneObject[] posNodes = new SceneObject[3];
    public SpriteRenderer[] toggles = new SpriteRenderer[3];
    public Sprite? sprite, spriteOn;
    public SceneObject? x2;
    /// <summary>The count's character size for two digits, taken on first use.</summary>
    [CloneIgnore] float countSize;

    // What the counter shows now: a building refreshes it on every change of its count or lines, most often
    // to what it already shows.
    [CloneIgnore] bool shownOnce, shownChief, shownBadge;
    [CloneIgnore] int shownNum, shownV, shownMaxV;

    /// <summary>Shows the count, maxV centred slots 0.75 apart, v of them lit. maxNum is not used.</summary>
    public void UpdateValue(int num, int maxNum, int v, int maxV, bool isChief)
    {
        bool badge = isChief && DBStyle.Inst.defMainSpeedScale > 1;
        if (shownOnce && num == shownNum && v == shownV && maxV == shownMaxV && isChief == shownChief && badge == shownBadge) return;
        shownOnce = true;
        (shownNum, shownV, shownMaxV, shownChief, shownBadge) = (num, v, maxV, isChief, badge);
        x2?.SetActive(badge);
        if (tfCount != null)
        {
            var text = ZelNumText.Get(num);
            tfCount.text = text;
            // The plate is as wide as two digits: a longer count is drawn smaller to stay on it.
            if (countSize <= 0) countSize = tfCount.characterSize;
            float size = text.Length <= 2 ? countSize : countSize * 2f / text.Length;
            if (tfCount.characterSize != size) tfCount.characterSize = size;
        }
        for (int k = 0; k < posNodes.Length; k++)
        {
            var n = posNodes[k];
            if (n == null) continue;
            bool shown = k < maxV;
            n.SetActive(shown);
            if (shown)
            {
                var lp = n.Transform.LocalPosition;
                lp.X = (k - (maxV - 1) * 0.5f) * 0.75f;
                n.Transform.LocalPosition = lp;
            }
        }
        for (int k = 0; k < toggles.Length; k++)
        {
            var t = toggles[k];
            if (t == null) continue;
            t.sprite = k < v ? spriteOn : sprite;
            if (t.Transform.ChildCount > 0) t.Transform.GetChild(0).SceneObject.SetActive(isChief && k >= v);
        }
    }
}
