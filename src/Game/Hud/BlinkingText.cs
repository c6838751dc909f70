using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Hud;

/// <summary>
/// Blinks the text on its entity while the entity is active: shown for half of each period, hidden for the other half,
/// on real time so that a slowed or paused game still blinks.
/// </summary>
public sealed class BlinkingText : Component, IFrameUpdate
{
    /// <summary>Seconds of one on-and-off cycle.</summary>
    public float period = 0.8f;

    private Text? text;
    private float opacity = 1f;
    private float startedAt;

    public void OnFrame()
    {
        if (text is null)
        {
            return;
        }

        var phase = GameMath.Repeat(Time.RealTimeSinceStartup - startedAt, period) / period;
        text.Color = text.Color.WithAlpha(phase < 0.5f ? opacity : 0f);
    }

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        opacity = text?.Color.A ?? 1f;
    }

    protected override void OnEnabled() => startedAt = Time.RealTimeSinceStartup;
}
