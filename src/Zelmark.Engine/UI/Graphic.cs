using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Something drawn by a canvas on its rectangle: a colour, a drawing tint that can fade (widget states),
/// an optional material (the grey-out look) and whether the user interface's ray cast hits it.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The material that draws a graphic in grey (disabled buttons and the like).</summary>
    public static readonly Material GreyMaterial = new() { Name = "UIGrey", Shader = ShaderKind.Unlit };

    public Color color = Color.White;
    public bool raycastTarget = true;
    /// <summary>Null for the default look; <see cref="GreyMaterial"/> (or any material named with "gray"/"grey") greys it out.</summary>
    public Material? material;
    /// <summary>Draw in grey whatever the material.</summary>
    public bool grey;

    // The drawing tint (multiplied with the colour), faded by widget state transitions.
    Color tint = Color.White, tintFrom = Color.White, tintTo = Color.White;
    float tintTime, tintDuration;
    bool tintIgnoreTimeScale = true;

    public RectTransform rectTransform => (RectTransform)Transform;
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The current drawing tint.</summary>
    public Color Tint => tint;
    /// <summary>The colour drawn: colour times tint.</summary>
    public Color DrawColor => color * tint;

    public bool IsGrey => grey || (material != null && (material == GreyMaterial
        || material.Name.Contains("gray", StringComparison.OrdinalIgnoreCase) || material.Name.Contains("grey", StringComparison.OrdinalIgnoreCase)));

    /// <summary>Fades the drawing tint to a colour (instantly with duration 0).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.A = tint.A;
        if (duration <= 0) { tint = tintTo = target; tintDuration = 0; return; }
        tintFrom = tint; tintTo = target; tintTime = 0; tintDuration = duration; tintIgnoreTimeScale = ignoreTimeScale;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = tint; c.A = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true);
    }

    /// <summary>Sets the tint at once (stops a fade).</summary>
    public void SetTint(Color c) { tint = tintTo = c; tintDuration = 0; }

    internal void AdvanceTint()
    {
        if (tintDuration <= 0) return;
        tintTime += tintIgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = Math.Clamp(tintTime / tintDuration, 0f, 1f);
        tint = Color.Lerp(tintFrom, tintTo, t);
        if (t >= 1) tintDuration = 0;
    }

    protected internal override void LateUpdate() => AdvanceTint();

    /// <summary>Whether a screen point hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Adds this graphic's draws to the frame.</summary>
    protected internal abstract void Populate(UIEmitter e);

    public void SetAllDirty() { }
    public void SetVerticesDirty() { }
    public void SetNativeSize()
    {
        // A picture with more pixels per unit than the usual 100 is a sharper copy of one that size.
        if (this is Image { sprite: { } s }) rectTransform.SizeDelta = new Vector2(s.Rect.Z, s.Rect.W) * (s.PixelsPerUnit > 0 ? 100f / s.PixelsPerUnit : 1f);
    }
}
