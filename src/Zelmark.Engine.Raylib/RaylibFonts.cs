using Raylib_cs;
using EFont = Zelmark.Engine.Font;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// TTF fonts loaded once per (file, pixel size) with a bilinear filter, shared by the scene text and the UI.
/// Sizes are rounded up to a few steps so a slowly growing label does not load a font each frame. A size
/// starts with the game's own characters (ASCII, punctuation, its symbols) and takes the accented letters too
/// the first time a text needs them: rendering glyphs nobody draws was a good part of the first frame.
/// </summary>
public static class RaylibFonts
{
    // Keys of our own types: a dictionary keyed by a tuple of framework types has its hashing compiled at start.
    readonly record struct SizeKey(string Path, int Size);
    readonly record struct FontKey(EFont? Font, string? Source, string DataRoot);

    static readonly Dictionary<SizeKey, (Raylib_cs.Font Font, bool Full, int[]? Only)> cache = new(KeyComparer.Instance);

    // The default comparer of a struct key has its hashing and equality compiled when the first text is drawn;
    // ours come compiled with the program.
    sealed class KeyComparer : IEqualityComparer<SizeKey>, IEqualityComparer<FontKey>
    {
        public static readonly KeyComparer Instance = new();
        public bool Equals(SizeKey a, SizeKey b) => a.Equals(b);
        public int GetHashCode(SizeKey k) => k.GetHashCode();
        public bool Equals(FontKey a, FontKey b) => a.Equals(b);
        public int GetHashCode(FontKey k) => k.GetHashCode();
    }

    // A big size loads the glyphs of its first text alone (a title): rendering the whole set at 128 px for a
    // word of seven letters was the largest part of the first frame's text. Any other text it then needs
    // loads the whole set, so a size reloads once at most.
    const int OnlyItsTextFrom = 96;
    static readonly int[] steps = { 16, 24, 32, 48, 64, 96, 128 };
    static int[]? common, all;

    /// <summary>The default font file (DejaVu Sans in data/fonts).</summary>
    public static string DefaultPath => Path.Combine(AppPaths.DataRoot, "fonts", "DejaVuSans.ttf");
    public static string BoldPath => Path.Combine(AppPaths.DataRoot, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>The loaded size used for text drawn at this pixel size.</summary>
    public static int LoadSizeFor(float pixelSize)
    {
        foreach (var s in steps) if (s >= pixelSize) return s;
        return steps[^1];
    }

    /// <summary>A font for drawing <paramref name="text"/> (null: any of the game's own texts) at the given pixel size; the engine font's file or the default.</summary>
    public static Raylib_cs.Font Get(EFont? font, float pixelSize, string? text = null)
    {
        var path = Resolve(font);
        int size = LoadSizeFor(pixelSize);
        bool full = text != null && !AllCommon(text);
        bool had = cache.TryGetValue(new SizeKey(path, size), out var e);
        if (had)
        {
            if (e.Only != null ? Covers(e.Only, text) : e.Full || !full) return e.Font;
            // Text drawn earlier this frame may still wait in the batch with the font's texture.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadFont(e.Font);
        }
        else if (!Usable(path))
        {
            var d = Raylib_cs.Raylib.GetFontDefault();
            cache[new SizeKey(path, size)] = (d, true, null);
            return d;
        }
        int[]? only = size >= OnlyItsTextFrom && text != null && !had ? Glyphs(text) : null;
        var set = only ?? (full ? all ??= Codepoints(true) : common ??= Codepoints(false));
        var f = only != null ? LoadOnly(path, size, only) : LoadFitting(path, size, set);
        if (NoGlyphs(f))
        {
            // The rasteriser refused a file the check let through: no glyphs to draw with.
            Log.Error("font " + path + " could not be loaded at " + size + " px; drawing with the built-in font");
            usable[path] = false;
            var d = Raylib_cs.Raylib.GetFontDefault();
            cache[new SizeKey(path, size)] = (d, true, null);
            return d;
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        cache[new SizeKey(path, size)] = (f, full, only);
        return f;
    }

    // Whether each font file may be handed to the rasteriser, checked once a file.
    static readonly Dictionary<string, bool> usable = new();
    // The bytes of each file the check read: every size is rasterised from them instead of reading the file again.
    static readonly Dictionary<string, byte[]> files = new();

    static bool Usable(string path)
    {
        if (usable.TryGetValue(path, out bool ok)) return ok;
        if (!File.Exists(path))
        {
            Log.Warning("font " + path + " missing; drawing with the built-in font");
            return usable[path] = false;
        }
        string? why;
        try
        {
            var bytes = BoundedRead.Bytes(path, 64 * BoundedRead.Megabyte);
            why = FontFile.Fault(bytes);
            if (why == null) files[path] = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; }
        if (why != null) Log.Error("font " + path + " unusable (" + why + "); drawing with the built-in font");
        return usable[path] = why == null;
    }

    static unsafe bool NoGlyphs(Raylib_cs.Font f) => f.Glyphs == null || f.Recs == null || f.Texture.Id == 0;

    /// <summary>Most pixels a font is loaded above its size so that its tallest glyph fits.</summary>
    const int MaxGrow = 3;

    // Raylib packs the atlas in rows the loaded pixel size apart and warns of a glyph taller than that, which
    // may run into the row below: DejaVu's capital J with circumflex (a circumflex over a descending J) comes
    // out 25 pixels tall at 24. Such a size is loaded a pixel larger instead, until every glyph fits; text is
    // drawn scaled to its size from whatever size was loaded, so it looks the same.
    static Raylib_cs.Font LoadFitting(string path, int size, int[] set)
    {
        for (int load = size; ; load++)
        {
            bool tooTall = false;
            // The last try is kept whatever it says, and its warnings go to the log.
            if (load < size + MaxGrow)
                RaylibLog.Watch = m =>
                {
                    bool tall = m.StartsWith("FONT: Character [", StringComparison.Ordinal) && m.EndsWith("size is bigger than expected font size", StringComparison.Ordinal);
                    tooTall |= tall;
                    return tall;
                };
            Raylib_cs.Font f;
            try { f = Rasterise(path, load, set, rowPacked: true); }
            finally { RaylibLog.Watch = null; }
            if (!tooTall) return f;
            Raylib_cs.Raylib.UnloadFont(f);
        }
    }

    /// <summary>
    /// The font as Raylib's own loader makes it, but with its glyphs packed by the rectangle packer: Raylib's row
    /// packing may run a glyph past the atlas edge when there are only a few big ones (the r of a title came out
    /// as a dot). Each glyph keeps its padding, so text looks as from the whole set.
    /// </summary>
    static Raylib_cs.Font LoadOnly(string path, int size, int[] codepoints) => Rasterise(path, size, codepoints, rowPacked: false);

    /// <summary>
    /// The glyphs rasterised and packed into one picture as Raylib's loader does (the same picture and metrics),
    /// from the bytes the check read. Raylib's loader also copies every glyph back out of the picture, which
    /// nothing draws from: a millisecond of a start's first text at the bigger sizes.
    /// </summary>
    static unsafe Raylib_cs.Font Rasterise(string path, int size, int[] codepoints, bool rowPacked)
    {
        const int padding = 4; // Raylib's own for TTF fonts
        if (!files.TryGetValue(path, out var file)) return Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        var font = new Raylib_cs.Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding };
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, padding, rowPacked ? 0 : 1);
        font.Recs = recs;
        font.Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>The characters a text draws, sorted (with a space, so an empty text has one).</summary>
    static int[] Glyphs(string text)
    {
        var found = new int[text.Length + 1];
        int n = 0;
        found[n++] = ' ';
        foreach (var r in text.EnumerateRunes())
            if (r.Value > ' ') found[n++] = r.Value;
        Array.Sort(found, 0, n);
        int kept = 0;
        for (int i = 0; i < n; i++)
            if (kept == 0 || found[kept - 1] != found[i]) found[kept++] = found[i];
        return found[..kept];
    }

    static bool Covers(int[] loaded, string? text)
    {
        if (text == null) return false;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && Array.BinarySearch(loaded, r.Value) < 0) return false;
        return true;
    }

    // The file each font is drawn from, found once: a label is drawn every frame, and looking the file up
    // each time cost a file-system call and a new path string per label per frame.
    static readonly Dictionary<FontKey, string> resolved = new(KeyComparer.Instance);

    static string Resolve(EFont? font)
    {
        var key = new FontKey(font, font?.SourcePath, AppPaths.DataRoot);
        if (resolved.TryGetValue(key, out var path)) return path;
        path = font?.SourcePath;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            path = font != null && font.Name.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? BoldPath : DefaultPath;
        resolved[key] = path;
        return path;
    }

    // The game's own characters: ASCII, general punctuation and a few symbols its labels use.
    static bool Common(int c) => (c >= 32 && c < 127) || (c >= 0x2010 && c < 0x2030) || c is 0x20AC or 0x2122 or (>= 0x2190 and <= 0x2193) or 0x2605 or 0x2606 or 0x2713 or 0x2715 or 0x00D7 or 0x3010 or 0x3011;

    static bool AllCommon(string text)
    {
        foreach (var ch in text)
            if (ch >= 127 && !Common(ch)) return false;
        return true;
    }

    // With the accented letters: Latin-1 and Latin Extended-A as well.
    static int[] Codepoints(bool accented)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        if (accented) for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x2010; c < 0x2030; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x00D7, 0x3010, 0x3011 });
        return list.Distinct().ToArray();
    }

    /// <summary>Frees every loaded font; with <paramref name="gl"/> false the window is closing and its context takes them along.</summary>
    public static void UnloadAll(bool gl = true)
    {
        if (gl)
            foreach (var (f, _, _) in cache.Values)
                if (f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        cache.Clear();
    }
}
