using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class FrameProfileTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AnEnabledProfileCountsFramesAndNamesThePartsThatRan()
    {
        world.Scenes.Active.CreateEntity("walker").AddComponent<Walker>();
        world.Step(Frame);
        Assert.Equal(0, world.Profile.Frames);
        Assert.Empty(world.Profile.PartsPerFrame());

        world.Profile.Enabled = true;
        world.RunFrames(3);
        Assert.Equal(3, world.Profile.Frames);
        Assert.True(world.Profile.MillisecondsPerFrame(FramePhase.FrameCallbacks) > 0);
        Assert.Empty(world.Profile.PartsPerFrame());

        world.Profile.ByPart = true;
        world.RunFrames(3);
        var parts = world.Profile.PartsPerFrame().Select(p => p.Part).ToList();
        Assert.Contains("Walker.OnFrame", parts);
        Assert.Contains("Walker.Pace", parts);
        Assert.Contains("Walker.OnPhysicsStep", parts);

        world.Profile.Reset();
        Assert.Equal(0, world.Profile.Frames);
        Assert.Equal(0, world.Profile.MillisecondsPerFrame(FramePhase.FrameCallbacks));
        Assert.Empty(world.Profile.PartsPerFrame());
    }

    private sealed class Walker : Component, IFrameUpdate, IPhysicsStep
    {
        public int Steps { get; private set; }

        public void OnFrame() => Steps++;

        public void OnPhysicsStep() => Steps++;

        protected override void OnStart() => StartRoutine(Pace());

        private IEnumerator<Wait> Pace()
        {
            while (true)
            {
                Steps++;
                yield return Wait.NextFrame;
            }
        }
    }
}
