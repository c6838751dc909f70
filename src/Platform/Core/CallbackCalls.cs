/*
 * Each struct pairs a callback's name, which CallbackList.Walk passes to fault reports and the
 * profile, with the cast and call it makes on a component. Walk takes them as a struct type
 * argument, so no delegate or boxing is needed per call.
 */
namespace Sectorfall.Platform.Core;

/// <summary>The per-frame callbacks as calls a <see cref="CallbackList"/> walks with.</summary>
internal static class CallbackCalls
{
    public readonly struct Frame : ICallbackCall
    {
        public string Name => nameof(IFrameUpdate.OnFrame);

        public void Invoke(Component component) => ((IFrameUpdate)component).OnFrame();
    }

    public readonly struct LateFrame : ICallbackCall
    {
        public string Name => nameof(ILateFrameUpdate.OnLateFrame);

        public void Invoke(Component component) => ((ILateFrameUpdate)component).OnLateFrame();
    }

    public readonly struct PhysicsStep : ICallbackCall
    {
        public string Name => nameof(IPhysicsStep.OnPhysicsStep);

        public void Invoke(Component component) => ((IPhysicsStep)component).OnPhysicsStep();
    }
}
