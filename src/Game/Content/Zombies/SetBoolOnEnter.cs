using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>A state behaviour that sets a bool parameter of its controller whenever its state is entered.</summary>
public sealed class SetBoolOnEnter(string parameter, bool value) : IStateCallback
{
    private readonly int id = AnimationNames.Id(parameter);

    public void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex) => controller.SetBool(id, value);
}
