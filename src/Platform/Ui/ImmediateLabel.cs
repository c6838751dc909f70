namespace Sectorfall.Platform.Ui;

/// <summary>A text asked for this frame only, placed in pixels from the top left corner of the screen.</summary>
public readonly record struct ImmediateLabel(float X, float Y, float Width, float Height, string Text, float FontSize, UiColor Color);
