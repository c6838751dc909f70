/*
 * Tells LayerRuntime which IStateCallback method to call for a state.
 */
namespace Sectorfall.Platform.Animation;

internal enum CallbackMoment
{
    Enter,
    Update,
    Exit,
}
