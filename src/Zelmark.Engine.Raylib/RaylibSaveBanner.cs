using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EFont = Zelmark.Engine.Font;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// A band across the top of the picture while saving keeps failing: the player must know that progress is
/// not reaching the disk, whatever screen is up. It goes once a save works again. Under it, for a while after
/// start, a band of the same kind says when saved data could not be read (<see cref="PlayerNotice"/>).
/// </summary>
internal static class RaylibSaveBanner
{
    public const string Title = "Your progress is not being saved";
    public const string Retrying = "Retrying. ";

    static readonly EFont BoldFont = new() { Name = "Bold" };

    public static void Draw((int X, int Y, int W, int H) content)
    {
        float y = content.Y;
        if (PlayerPrefs.SaveFailing)
            y += Band(content, y, Title, Retrying + (PlayerPrefs.SaveProblem ?? ""), new Raylib_cs.Color(150, 24, 24, 255), new Raylib_cs.Color(255, 225, 225, 255));
        // Below it: saved data that could not be read at start, for a while.
        if (PlayerNotice.Showing)
            Band(content, y, PlayerNotice.Title, PlayerNotice.Detail!, new Raylib_cs.Color(150, 96, 12, 255), new Raylib_cs.Color(255, 238, 205, 255));
    }

    /// <summary>One band at <paramref name="y"/>: a bold title and a line under it; its height.</summary>
    static float Band((int X, int Y, int W, int H) content, float y, string title, string line, Raylib_cs.Color back, Raylib_cs.Color lineColour)
    {
        float scale = content.W / 540f;
        float big = 22 * scale, small = 16 * scale, pad = 10 * scale;
        var bold = RaylibFonts.Get(BoldFont, big, title);
        var font = RaylibFonts.Get(null, small, line);
        string fitted = Fit(font, line, small, content.W - 2 * pad);
        string head = Fit(bold, title, big, content.W - 2 * pad);
        float h = pad * 3 + big + small;
        RL.DrawRectangle(content.X, (int)y, content.W, (int)h, back);
        RL.DrawTextEx(bold, head, new Vector2(content.X + pad, y + pad), big, 0, Raylib_cs.Color.White);
        RL.DrawTextEx(font, fitted, new Vector2(content.X + pad, y + pad * 2 + big), small, 0, lineColour);
        return h;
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
