using Sectorfall.Platform.Core;
using Xunit;

namespace Sectorfall.Tests.Shared;

/// <summary>
/// A test written as play: do something, wait until something happens (with a frame limit that names the step when
/// it runs out), check. Every step runs through the World's real frame loop with the World entered (so class-wide
/// values read as this World's), and a fault logged by any component fails the script at the step where it happened.
/// </summary>
/// <param name="lines">The World's log, shown when a wait runs out.</param>
public sealed class StepScript(World world, CaptureLogSink? lines = null)
{
    private const float Frame = 1f / 60f;

    public StepScript Do(string step, Action action)
    {
        using (world.Enter())
        {
            action();
        }

        return AssertNoFaults(step);
    }

    public StepScript WaitUntil(string step, Func<bool> condition, int frames)
    {
        using (world.Enter())
        {
            if (!world.RunUntil(condition, frames, Frame))
            {
                Assert.Fail($"Step '{step}' did not happen within {frames} frames.{Log()}");
            }
        }

        return AssertNoFaults(step);
    }

    public StepScript RunFor(string step, float seconds)
    {
        world.RunFor(seconds, Frame);
        return AssertNoFaults(step);
    }

    public StepScript Check(string step, Func<bool> condition)
    {
        using (world.Enter())
        {
            Assert.True(condition(), $"Check '{step}' failed.");
        }

        return AssertNoFaults(step);
    }

    private string Log() => lines is null ? "" : "\n" + string.Join("\n", lines.Messages);

    private StepScript AssertNoFaults(string step)
    {
        if (world.Log.HasFaults)
        {
            Assert.Fail($"A fault was logged by step '{step}':\n{string.Join("\n", world.Log.Faults)}");
        }

        return this;
    }
}
