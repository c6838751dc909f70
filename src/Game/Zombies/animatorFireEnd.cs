using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// A behaviour of the last burning state: near its end (past 98 % of it) the controller stops and is switched off,
/// which is what tells a zombie that burnt to the end that it is finished.
/// </summary>
public sealed class animatorFireEnd : IStateCallback
{
    /// <summary>The share of the state after which the controller stops.</summary>
    public const float End = 0.98f;

    public void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
        if (state.NormalizedTime > End)
        {
            controller.Speed = 0f;
            controller.Enabled = false;
        }
    }
}
