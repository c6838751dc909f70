using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Hud;

/// <summary>
/// The notice sounds. For now it holds only the head-kill signal a zombie raises and the notices will play and clear;
/// kept per World like every class-wide value.
/// </summary>
public sealed class NoticeSounds : Component
{
    private static readonly ClassValue<bool> HeadshotTrigger = new(false);

    /// <summary>A zombie lost its head to a hit since the notices last looked.</summary>
    public static bool headshotTrigger
    {
        get => HeadshotTrigger.Value;
        set => HeadshotTrigger.Value = value;
    }
}
