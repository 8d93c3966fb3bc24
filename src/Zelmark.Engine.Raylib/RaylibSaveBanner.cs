using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EFont = Zelmark.Engine.Font;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// A band across the top of the window while saving keeps failing: the player must know that progress is
/// not reaching the disk, whatever screen is up. The picture moves down under it (its top buttons stay in
/// reach), and back up once a save works again.
/// </summary>
internal static class RaylibSaveBanner
{
    public const string Title = "Your progress is not being saved";
    public const string Retrying = "Retrying. ";

    static readonly EFont BoldFont = new() { Name = "Bold" };

    /// <summary>Height in window pixels of the band over a picture w pixels wide.</summary>
    public static int Height(int w)
    {
        float scale = w / 540f;
        return (int)MathF.Ceiling((10 * 3 + 22 + 16) * scale);
    }

    /// <summary>Draws the band across the window's top, windowW wide and h high, its text sized for a picture w wide.</summary>
    public static void Draw(int windowW, int h, int w)
    {
        if (!PlayerPrefs.SaveFailing) return;
        float scale = w / 540f;
        float big = 22 * scale, small = 16 * scale, pad = 10 * scale;
        var bold = RaylibFonts.Get(BoldFont, big, Title);
        var font = RaylibFonts.Get(null, small, Retrying + PlayerPrefs.SaveProblem);
        // The text stands where the picture's left edge is, under the band's own width otherwise.
        float x = MathF.Max(0, (windowW - w) / 2f) + pad;
        string reason = Fit(font, Retrying + (PlayerPrefs.SaveProblem ?? ""), small, MathF.Min(w, windowW) - 2 * pad);
        RL.DrawRectangle(0, 0, windowW, h, new Raylib_cs.Color(150, 24, 24, 255));
        RL.DrawTextEx(bold, Title, new Vector2(x, pad), big, 0, Raylib_cs.Color.White);
        RL.DrawTextEx(font, reason, new Vector2(x, pad * 2 + big), small, 0, new Raylib_cs.Color(255, 225, 225, 255));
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
