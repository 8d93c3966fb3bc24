using Raylib_cs;
using EFont = Zelmark.Engine.Font;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// TTF fonts loaded once per (file, pixel size) with a bilinear filter, shared by the scene text and the UI.
/// Sizes are rounded up to a few steps so a slowly growing label does not load a font each frame.
/// </summary>
public static class RaylibFonts
{
    static readonly Dictionary<(string, int), Raylib_cs.Font> cache = new();
    static readonly int[] steps = { 16, 24, 32, 48, 64, 96, 128 };
    static int[]? codepoints;

    /// <summary>The default font file (DejaVu Sans in data/fonts).</summary>
    public static string DefaultPath => Path.Combine(AppPaths.DataRoot, "fonts", "DejaVuSans.ttf");
    public static string BoldPath => Path.Combine(AppPaths.DataRoot, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>The loaded size used for text drawn at this pixel size.</summary>
    public static int LoadSizeFor(float pixelSize)
    {
        foreach (var s in steps) if (s >= pixelSize) return s;
        return steps[^1];
    }

    /// <summary>A font for drawing at the given pixel size; the engine font's file or the default.</summary>
    public static Raylib_cs.Font Get(EFont? font, float pixelSize)
    {
        var path = Resolve(font);
        int size = LoadSizeFor(pixelSize);
        if (cache.TryGetValue((path, size), out var f)) return f;
        if (!File.Exists(path)) { f = Raylib_cs.Raylib.GetFontDefault(); cache[(path, size)] = f; return f; }
        codepoints ??= Codepoints();
        f = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        cache[(path, size)] = f;
        return f;
    }

    // The file each font is drawn from, found once: a label is drawn every frame, and looking the file up
    // each time cost a file-system call and a new path string per label per frame.
    static readonly Dictionary<(EFont?, string?, string), string> resolved = new();

    static string Resolve(EFont? font)
    {
        var key = (font, font?.SourcePath, AppPaths.DataRoot);
        if (resolved.TryGetValue(key, out var path)) return path;
        path = font?.SourcePath;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            path = font != null && font.Name.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? BoldPath : DefaultPath;
        resolved[key] = path;
        return path;
    }

    // Latin-1, Latin Extended-A, general punctuation and a few symbols the game's labels use.
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x2010; c < 0x2030; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x00D7, 0x3010, 0x3011 });
        return list.Distinct().ToArray();
    }

    /// <summary>Frees every loaded font (at window close).</summary>
    public static void UnloadAll()
    {
        foreach (var f in cache.Values)
            if (f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        cache.Clear();
    }
}
