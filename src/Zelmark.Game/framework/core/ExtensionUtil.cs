using System.Globalization;
using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>Small conveniences used all over the framework and the screens.</summary>
public static partial class ExtensionUtil
{
    /// <summary>The target's component M, added when it has none.</summary>
    public static M AddComp<M>(this SceneObject target) where M : Component, new() =>
        target.GetComponent<M>() ?? target.AddComponent<M>();

    public static M AddComp<M>(this Component target) where M : Component, new() => target.SceneObject.AddComp<M>();

    /// <summary>The first M on the ancestors, starting at the parent: the object itself is not searched.</summary>
    public static M? GetCompInParent<M>(this SceneObject go) where M : class
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<M>();
            if (c != null) return c;
        }
        return null;
    }

    public static M? GetCompInParent<M>(this Component go) where M : class => go.SceneObject.GetCompInParent<M>();

    /// <summary>Local position zero, no rotation, local scale one.</summary>
    public static void Reset(this Transform node)
    {
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        node.LocalScale = Vector3.One;
    }

    /// <summary>An authoring aid of the editor; nothing to do at run time.</summary>
    public static void AddDriven(this RectTransform rect, int properties) { }

    /// <summary>Switches touches on or off for the element and everything below it.</summary>
    public static void SetMouseEnable(this SceneObject element, bool b)
    {
        var g = element.AddComp<CanvasGroup>();
        g.interactable = b;
        g.blocksRaycasts = b;
    }

    public static void SetMouseEnable(this Component element, bool b) => element.SceneObject.SetMouseEnable(b);

    public static void SetAlpha(this SceneObject element, float alpha) => element.AddComp<CanvasGroup>().alpha = alpha;

    public static void SetAlpha(this Component element, float alpha) => element.SceneObject.SetAlpha(alpha);

    /// <summary>Fades every graphic at and below the element to alpha over time seconds.</summary>
    public static void CrossFadeAlpha(this SceneObject element, float alpha, float time, bool ignoreTimeScale)
    {
        foreach (var g in element.GetComponentsInChildren<Graphic>(true))
            g.CrossFadeAlpha(alpha, time, ignoreTimeScale);
    }

    public static void CrossFadeAlpha(this Component element, float alpha, float time, bool ignoreTimeScale) =>
        element.SceneObject.CrossFadeAlpha(alpha, time, ignoreTimeScale);

    /// <summary>Pages needed for the list at num a page; never fewer than one.</summary>
    public static int GetTotalPage<M>(List<M>? list, int num)
    {
        if (list == null || num <= 0) return 1;
        return Math.Max(1, (list.Count + num - 1) / num);
    }

    /// <summary>Page _curPage (counted from 1) of _pageNum entries.</summary>
    public static List<M?> GetPageList<M>(List<M>? list, int _curPage, int _pageNum, bool autoAdd)
    {
        int index = _curPage < 2 ? 0 : (_curPage - 1) * _pageNum;
        return GetPageListByIndex(list, index, _pageNum, autoAdd);
    }

    /// <summary>
    /// Exactly _pageNum entries from _index on, short pages filled with empty entries. Without autoAdd, a
    /// page that would run past the end of a list holding at least a page is moved back to end at its last entry.
    /// </summary>
    public static List<M?> GetPageListByIndex<M>(List<M>? list, int _index, int _pageNum, bool autoAdd)
    {
        int size = Math.Max(0, _pageNum);
        var page = new List<M?>(size);
        int count = list?.Count ?? 0;
        int start = Math.Max(0, _index);
        if (!autoAdd && count >= size && start + size > count) start = count - size;
        for (int i = start; i < start + size; i++)
            page.Add(i < count ? list![i] : default);
        return page;
    }

    /// <summary>A copy one longer with item at the end.</summary>
    public static M[] Add<M>(this M[]? array, M item)
    {
        int n = array?.Length ?? 0;
        var r = new M[n + 1];
        if (n > 0) Array.Copy(array!, r, n);
        r[n] = item;
        return r;
    }

    public static M[] AddRange<M>(this M[]? sourceArray, M[]? addArray)
    {
        int a = sourceArray?.Length ?? 0, b = addArray?.Length ?? 0;
        var r = new M[a + b];
        if (a > 0) Array.Copy(sourceArray!, r, a);
        if (b > 0) Array.Copy(addArray!, 0, r, a, b);
        return r;
    }

    /// <summary>
    /// Renders the camera once into an image of the rectangle's size (x, y from the bottom-left, width,
    /// height), saves it as PNG and returns it. Without a target of its own the camera draws into a temporary
    /// one of the rectangle's size.
    /// </summary>
    public static Texture2D CaptureCamera(Camera camera, Vector4 rect, string? url = null)
    {
        int w = Math.Max(1, (int)rect.Z), h = Math.Max(1, (int)rect.W);
        var own = camera.TargetTexture;
        var target = own ?? new RenderTexture(w, h) { Name = "capture" };
        byte[] full;
        camera.TargetTexture = target;
        try { full = Graphics.CaptureCamera(camera, target.Width, target.Height); }
        finally
        {
            camera.TargetTexture = own;
            if (own == null) target.Release(); // the temporary one holds nothing after the capture
        }

        var pixels = Crop(full, target.Width, target.Height, (int)rect.X, (int)rect.Y, w, h);
        var image = new Texture2D { Name = "renderTexture", Width = w, Height = h, Pixels = pixels };

        // The short date of most cultures holds slashes, which would make folders of the name: they become dashes.
        url ??= AssetBundle.StreamingAssetsPath + "/renderTexture" + FileNameDate(DateTime.Now) + ".png";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(url));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(url, PngWriter.Encode(pixels, w, h));
            Log.Info("截图：" + url);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("截图：" + url + " failed: " + e.Message);
        }
        return image;
    }

    static string FileNameDate(DateTime when)
    {
        var d = when.ToString("d", CultureInfo.CurrentCulture).ToCharArray();
        var bad = Path.GetInvalidFileNameChars();
        for (int i = 0; i < d.Length; i++)
            if (d[i] is '/' or '\\' or ':' || Array.IndexOf(bad, d[i]) >= 0) d[i] = '-';
        return new string(d);
    }

    /// <summary>The w × h region at (x, y) from the bottom-left of a top-down RGBA image; outside is transparent.</summary>
    static byte[] Crop(byte[] src, int sw, int sh, int x, int y, int w, int h)
    {
        if (x == 0 && y == 0 && w == sw && h == sh) return src;
        var dst = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            // Row 0 of the result is the top of the region.
            int sy = sh - 1 - (y + h - 1 - row);
            if (sy < 0 || sy >= sh) continue;
            int x0 = Math.Max(0, x), x1 = Math.Min(sw, x + w);
            if (x1 <= x0) continue;
            Array.Copy(src, (sy * sw + x0) * 4, dst, (row * w + x0 - x) * 4, (x1 - x0) * 4);
        }
        return dst;
    }
}
