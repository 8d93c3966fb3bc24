using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>One level button of the map: number, flag (passed, open or locked), the next-level pin and the best rating.</summary>
public class ZelLevelItem : UITabItem
{
    public Image? icon;
    public Image? icon_anim;
    public Image? iconB;
    public StarCountUI? stars;
    public int id;
    /// <summary>The round plate under the number; its colour tells open from locked.</summary>
    public Image? plate;

    public static readonly Color OpenPlate = new(0.22f, 0.52f, 0.96f);
    public static readonly Color PassPlate = new(0.2f, 0.62f, 0.4f);
    public static readonly Color LockPlate = new(0.42f, 0.44f, 0.5f);

    public override void OnUpdate()
    {
        if (param is not ZelLevelSpot spot) return;
        Redraw(spot);
    }

    public void Redraw(ZelLevelSpot spot)
    {
        var pack = DBStyle.Inst.curMapDataStyle;
        id = spot.level;
        var d = pack.GetLvData(id);
        bool passed = d.time > 0;
        bool prevPassed = id > 0 && pack.GetLvData(id - 1).time > 0;
        if (tfInfo != null) tfInfo.text = (id + 1).ToString(CultureInfo.InvariantCulture);
        // Named by number, so tools find "level2" whichever cell shows it.
        SceneObject.Name = "level" + (id + 1).ToString(CultureInfo.InvariantCulture);
        if (Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(spot.x, spot.y);
        // A level past the end of the pack (a stale stored index) never opens.
        bool exists = id <= pack.maxIndex;
        bool clickable = exists && (passed || id == pack.curIndex || prevPassed);
        interactable = clickable;
        bool marker = exists && ((!passed && prevPassed) || id == pack.NextToPlay);
        if (icon_anim != null) icon_anim.SceneObject.SetActive(marker);
        if (icon != null)
        {
            icon.SceneObject.SetActive(!marker);
            if (!marker)
            {
                icon.sprite = Resources.Load<Sprite>(clickable ? "Atlas/flagPass" : "Atlas/flagLock");
                icon.SetNativeSize();
            }
        }
        if (plate != null) plate.color = !clickable ? LockPlate : passed ? PassPlate : OpenPlate;
        if (stars != null)
        {
            stars.SceneObject.SetActive(passed);
            if (passed) stars.ShowHalf(d.star);
        }
    }

    public override void OnSelectItem()
    {
        // The second click of a double click on the dialog that just closed over this button is not for it.
        if (!interactable || ZelUIRoot.Inst is { JustAfterDialog: true }) return;
        DBStyle.Inst.curMapDataStyle.curIndex = id;
        ZelUIRoot.Inst?.Play();
    }
}

/// <summary>Where one level button stands on its page: the level index and the anchored position.</summary>
public readonly record struct ZelLevelSpot(int level, int x, int y);
