namespace Sectorfall.Platform.Ui;

public enum UiDrawKind
{
    /// <summary>A four-cornered patch of colour or sprite.</summary>
    Quad,

    /// <summary>A disc, ring or a sector of one.</summary>
    Pie,

    Text,

    /// <summary>Later commands draw only inside <see cref="UiDrawCommand.Min"/>/<see cref="UiDrawCommand.Size"/> until the matching pop.</summary>
    PushClip,

    PopClip,
}
