namespace brio;

/// <summary>The views that <see cref="UIManager"/> can make from templates; a template is registered under its object's name.</summary>
public enum UINameType
{
    CouponPanel = 0,
    ShopUIScene = 1,
    ShopBuyPanel = 2,
}
