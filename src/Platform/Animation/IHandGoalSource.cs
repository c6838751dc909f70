namespace Sectorfall.Platform.Animation;

/// <summary>
/// A component beside a controller that places its hands. Called in the animation step, after the layers' poses
/// are on the bones, once for every layer marked for the hand-goal pass; set goals with
/// <see cref="AnimationController.SetHandGoal"/>. Goals are cleared before the first call of each step. Sources are
/// the components on the controller's entity when it binds (its first step, or <see cref="AnimationController.Rebind"/>).
/// </summary>
public interface IHandGoalSource
{
    void OnHandGoals(AnimationController controller, int layerIndex);
}
