using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EFont = Zelmark.Engine.Font;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// A band across the top of the picture while saving keeps failing: the player must know that progress is
/// not reaching the disk, whatever screen is up. It goes once a save works again.
/// </summary>
internal static class RaylibSaveBanner
{
    public const string Title = "Your progress is not being saved";
    public const string Retrying = "Retrying. ";

    static readonly EFont BoldFont = new() { Name = "Bold" };

    public static void Draw((int X, int Y, int W, int H) content)
    {
        if (!PlayerPrefs.SaveFailing) return;
        float scale = content.W / 540f;
        float big = 22 * scale, small = 16 * scale, pad = 10 * scale;
        var bold = RaylibFonts.Get(BoldFont, big, Title);
        var font = RaylibFonts.Get(null, small, Retrying + PlayerPrefs.SaveProblem);
        string reason = Fit(font, Retrying + (PlayerPrefs.SaveProblem ?? ""), small, content.W - 2 * pad);
        float h = pad * 3 + big + small;
        RL.DrawRectangle(content.X, content.Y, content.W, (int)h, new Raylib_cs.Color(150, 24, 24, 255));
        RL.DrawTextEx(bold, Title, new Vector2(content.X + pad, content.Y + pad), big, 0, Raylib_cs.Color.White);
        RL.DrawTextEx(font, reason, new Vector2(content.X + pad, content.Y + pad * 2 + big), small, 0, new Raylib_cs.Color(255, 225, 225, 255));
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
