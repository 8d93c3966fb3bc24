namespace Zelmark.Engine.Raylib;

/// <summary>How much a frame spends on each pixel of the scene.</summary>
public enum RenderQuality
{
    /// <summary>The scene drawn offscreen and its edges smoothed on the way to the window.</summary>
    High,
    /// <summary>The scene drawn straight into the window, edges as the rasteriser leaves them.</summary>
    Medium,
    /// <summary>The scene drawn at half the size each way and scaled up; text and the interface stay sharp.</summary>
    Low,
}

/// <summary>The player's choice: one quality, or <see cref="Auto"/>, which lowers itself while frames run late.</summary>
public enum QualitySetting { Auto, High, Medium, Low }

public static class QualitySettings
{
    /// <summary>Where the choice is kept in the preferences.</summary>
    public const string PrefsKey = Screen.QualityKey;

    public static readonly string[] Names = Screen.QualityNames;

    public static string Name(QualitySetting s) => Names[(int)s];

    /// <summary>The setting of a name (any case); null for anything else.</summary>
    public static QualitySetting? Parse(string? name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (string.Equals(name?.Trim(), Names[i], StringComparison.OrdinalIgnoreCase)) return (QualitySetting)i;
        return null;
    }

    /// <summary>The quality a fixed setting draws at, and where <see cref="QualitySetting.Auto"/> starts.</summary>
    public static RenderQuality Start(QualitySetting s) => s switch
    {
        QualitySetting.Medium => RenderQuality.Medium,
        QualitySetting.Low => RenderQuality.Low,
        _ => RenderQuality.High,
    };

    public static string Name(RenderQuality q) => Names[(int)q + 1];
}
