namespace Sectorfall.Platform.Animation;

/// <summary>
/// Behaviour attached to a state: called from the animation step (main thread) when the state is entered (its
/// cross-fade starts), on every step while it plays or fades, and when it is left (the fade away ends).
/// </summary>
public interface IStateCallback
{
    void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
    }

    void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
    }

    void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
    }
}
