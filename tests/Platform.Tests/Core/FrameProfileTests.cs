/*
 * Checks what the world's frame profile gathers: frame counts, time per phase, and time and
 * allocated bytes per named part. Enabled turns on the counts and phase times, while ByPart adds
 * the breakdown by component method. Walker supplies a frame callback, a physics callback and a
 * routine to be named, and Hoarder allocates a chosen number of bytes per frame.
 */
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
        // The step above ran with the profile off, so it must leave no trace in the counts.
        Assert.Equal(0, world.Profile.Frames);
        Assert.Empty(world.Profile.PartsPerFrame());

        world.Profile.Enabled = true;
        world.RunFrames(3);
        Assert.Equal(3, world.Profile.Frames);
        Assert.True(world.Profile.MillisecondsPerFrame(FramePhase.FrameCallbacks) > 0);
        // Phase times are gathered by now, but parts stay empty until ByPart is set as well.
        Assert.Empty(world.Profile.PartsPerFrame());

        world.Profile.ByPart = true;
        world.RunFrames(3);
        var parts = world.Profile.PartsPerFrame().Select(p => p.Part).ToList();
        Assert.Contains("Walker.OnFrame", parts);
        // A routine is listed under the name of its iterator method, beside the callbacks of the
        // same component.
        Assert.Contains("Walker.Pace", parts);
        Assert.Contains("Walker.OnPhysicsStep", parts);

        world.Profile.Reset();
        Assert.Equal(0, world.Profile.Frames);
        Assert.Equal(0, world.Profile.MillisecondsPerFrame(FramePhase.FrameCallbacks));
        Assert.Empty(world.Profile.PartsPerFrame());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1_000)]
    [InlineData(50_000)]
    public void APartsBytesAreWhatItAllocatedInsideItAlone(int bytesPerFrame)
    {
        var hoarder = world.Scenes.Active.CreateEntity("hoarder").AddComponent<Hoarder>();
        hoarder.Bytes = bytesPerFrame;
        world.Scenes.Active.CreateEntity("walker").AddComponent<Walker>();
        // This unprofiled step gets creation, start and the routine's launch out of the way, so
        // their allocations don't blur the per-frame figures.
        world.Step(Frame);

        world.Profile.Enabled = true;
        world.Profile.ByPart = true;
        world.RunFrames(4);
        var bytes = world.Profile.PartBytesPerFrame().ToDictionary(p => p.Part, p => p.Bytes);

        // The array's header and length come on top of its elements; the walker beside it allocates nothing.
        Assert.InRange(bytes.GetValueOrDefault("Hoarder.OnFrame"), bytesPerFrame, bytesPerFrame + 64);
        // GetValueOrDefault gives 0 for a missing part, so this holds whether the profile lists a
        // part without allocations or leaves it out.
        Assert.Equal(0, bytes.GetValueOrDefault("Walker.OnFrame"));
        Assert.Equal(0, bytes.GetValueOrDefault("Walker.Pace"));

        world.Profile.Reset();
        Assert.Empty(world.Profile.PartBytesPerFrame());
    }

    /// <summary>Allocates an array of <see cref="Bytes"/> bytes every frame and keeps the last.</summary>
    private sealed class Hoarder : Component, IFrameUpdate
    {
        public int Bytes { get; set; }

        public byte[] Last { get; private set; } = [];

        /// <summary>
        /// For zero bytes the old array is kept, since even an empty new array would take heap
        /// space for its header.
        /// </summary>
        public void OnFrame() => Last = Bytes > 0 ? new byte[Bytes] : Last;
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
                // The counter gives the routine some work that allocates nothing, which the byte
                // test relies on.
                Steps++;
                yield return Wait.NextFrame;
            }
        }
    }
}
