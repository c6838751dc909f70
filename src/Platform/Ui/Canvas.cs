using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// The root of a widget tree, covering the whole screen and drawn over the world. Widgets are laid out in units of
/// <see cref="ReferenceResolution"/> and scaled to the screen, blending between matching the width (0) and the
/// height (1) by <see cref="MatchWidthOrHeight"/>. Canvases draw in <see cref="SortOrder"/>, higher on top.
/// Needs a <see cref="UiSystem"/> in the World and a <see cref="UiRect"/> on the same entity.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>The screen in pixels; kept current by the <see cref="UiSystem"/>.</summary>
    public Vector2 ScreenSize { get; internal set; } = new(1280f, 720f);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var width = MathF.Log2(ScreenSize.X / ReferenceResolution.X);
            var height = MathF.Log2(ScreenSize.Y / ReferenceResolution.Y);
            var scale = MathF.Pow(2f, width + ((height - width) * MatchWidthOrHeight));
            return float.IsFinite(scale) && scale > 0f ? scale : 1f;
        }
    }

    protected override void OnEnabled() => World.Get<UiSystem>().AddCanvas(this);

    protected override void OnDisabled() => World.Get<UiSystem>().RemoveCanvas(this);
}
