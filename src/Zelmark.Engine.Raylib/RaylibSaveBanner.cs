using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EFont = Zelmark.Engine.Font;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// A band across the top of the window while saving keeps failing: the player must know that progress is
/// not reaching the disk, whatever screen is up. Under it, for a while after start, a band of the same kind
/// says when saved data could not be read (<see cref="PlayerNotice"/>). The picture moves down under the
/// bands (its top buttons stay in reach), and back up once they go.
/// </summary>
internal static class RaylibSaveBanner
{
    public const string Title = "Your progress is not being saved";
    public const string Retrying = "Retrying. ";

    static readonly EFont BoldFont = new() { Name = "Bold" };

    /// <summary>How many bands are up: saving fails, saved data could not be read.</summary>
    public static int Showing => (PlayerPrefs.SaveFailing ? 1 : 0) + (PlayerNotice.Showing ? 1 : 0);

    /// <summary>Height in window pixels of the bands up over a picture w pixels wide.</summary>
    public static int Height(int w) => Showing * BandHeight(w);

    static int BandHeight(int w) => (int)MathF.Ceiling((10 * 3 + 22 + 16) * (w / 540f));

    /// <summary>Draws the bands across the window's top, windowW wide and h high in all, its text sized for a picture w wide.</summary>
    public static void Draw(int windowW, int h, int w)
    {
        float scale = w / 540f;
        float y = 0, band = BandHeight(w);
        // The text stands where the picture's left edge is, under the band's own width otherwise.
        float x = MathF.Max(0, (windowW - w) / 2f);
        float width = MathF.Min(w, windowW);
        if (PlayerPrefs.SaveFailing)
        {
            Band(windowW, x, width, y, band, scale, Title, Retrying + (PlayerPrefs.SaveProblem ?? ""), new Raylib_cs.Color(150, 24, 24, 255), new Raylib_cs.Color(255, 225, 225, 255));
            y += band;
        }
        // Below it: saved data that could not be read at start, for a while.
        if (PlayerNotice.Showing && y + band <= h)
            Band(windowW, x, width, y, band, scale, PlayerNotice.Title!, PlayerNotice.Detail!, new Raylib_cs.Color(150, 96, 12, 255), new Raylib_cs.Color(255, 238, 205, 255));
    }

    /// <summary>One band at <paramref name="y"/> across the window: a bold title and a line under it.</summary>
    static void Band(int windowW, float x, float width, float y, float height, float scale, string title, string line, Raylib_cs.Color back, Raylib_cs.Color lineColour)
    {
        float big = 22 * scale, small = 16 * scale, pad = 10 * scale;
        var bold = RaylibFonts.Get(BoldFont, big, title);
        var font = RaylibFonts.Get(null, small, line);
        string fitted = Fit(font, line, small, width - 2 * pad);
        string head = Fit(bold, title, big, width - 2 * pad);
        RL.DrawRectangle(0, (int)y, windowW, (int)height, back);
        RL.DrawTextEx(bold, head, new Vector2(x + pad, y + pad), big, 0, Raylib_cs.Color.White);
        RL.DrawTextEx(font, fitted, new Vector2(x + pad, y + pad * 2 + big), small, 0, lineColour);
    }

    /// <summary>The text, cut with "..." to fit the width.</summary>
    static string Fit(Raylib_cs.Font font, string text, float size, float width)
    {
        text = text.ReplaceLineEndings(" ");
        if (RL.MeasureTextEx(font, text, size, 0).X <= width) return text;
        int n = text.Length;
        while (n > 0 && RL.MeasureTextEx(font, text[..n] + "...", size, 0).X > width) n--;
        return text[..n] + "...";
    }
}
