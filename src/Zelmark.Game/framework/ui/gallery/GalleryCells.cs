using Zelmark.Engine;

namespace brio;

/// <summary>A row of the gallery's loop list: a caption over a background that follows the pointer.</summary>
public class GalleryRow : UITabItem
{
    public Text? tfSub;
}

/// <summary>A tile of the gallery's grid: a number with a selection mark.</summary>
public class GalleryTile : UITabItem
{
}

/// <summary>A card of the gallery's carousel.</summary>
public class GalleryCard : UITabItem
{
    public Image? face;
}
