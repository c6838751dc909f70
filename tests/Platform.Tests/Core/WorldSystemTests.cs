/*
 * Checks how the world orders its systems and which ones it refuses. Each system declares a place
 * through Order, and the world calls one hook on all systems in that order before it goes on to
 * the next hook. The recorder classes at the end write each call into a shared journal, so one
 * list shows both the order and any extra or missing turn. A second system of the same type, or
 * another type in a place already taken, must be refused with an exception and leave the first one
 * running.
 */
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class WorldSystemTests : IDisposable
{
    private readonly World world = new();
    private readonly List<string> journal = [];

    public void Dispose() => world.Dispose();

    [Fact]
    public void Systems_TakeTheirTurnInTheirDeclaredPlace_WhateverOrderTheyWereProvidedIn()
    {
        // Provided in the reverse of the expected order, so an order of arrival would show in the
        // journal at once.
        world.Provide(new FrameHostRecorder(journal));
        world.Provide(new RoomsRecorder(journal));
        world.Provide(new InputRecorder(journal));

        world.Step(1f / 60);

        Assert.Equal(
            ["Input.FrameStart", "Rooms.FrameStart", "FrameHost.FrameStart", "Input.Draw", "Rooms.Draw", "FrameHost.Draw", "Input.FrameEnd", "Rooms.FrameEnd", "FrameHost.FrameEnd"],
            journal);
    }

    [Fact]
    public void ASystemProvidedDuringAFrame_JoinsAtItsPlace_FromTheNextHookOn()
    {
        var rooms = world.Provide(new RoomsRecorder(journal));
        // Input comes before Rooms, so the new system is inserted ahead of the one whose hook is
        // running, while the world is going through its systems.
        rooms.AtFrameStart = () => world.Provide(new InputRecorder(journal));

        world.Step(1f / 60);
        // Drops the frame in which the system joined; the list below is the first full frame with
        // both.
        journal.Clear();
        world.Step(1f / 60);

        Assert.Equal(["Input.FrameStart", "Rooms.FrameStart", "Input.Draw", "Rooms.Draw", "Input.FrameEnd", "Rooms.FrameEnd"], journal);
        Assert.False(world.Log.HasFaults, string.Join("\n", world.Log.Faults));
    }

    [Fact]
    public void ASecondSystemOfOneType_IsRefused_AndTheFirstKeepsItsService()
    {
        // Uses a real system with a silent backend, so no sound device is needed.
        var first = world.Provide(new AudioSystem(new SilentAudioBackend()));

        var refused = Assert.Throws<InvalidOperationException>(() => world.Provide(new AudioSystem(new SilentAudioBackend())));

        Assert.Contains("AudioSystem already runs", refused.Message, StringComparison.Ordinal);
        Assert.Same(first, world.Get<AudioSystem>());
    }

    [Fact]
    public void ASecondSystemOfOneType_NeverTakesATurn()
    {
        var first = world.Provide(new RoomsRecorder(journal));

        Assert.Throws<InvalidOperationException>(() => world.Provide(new RoomsRecorder(journal)));
        world.Step(1f / 60);

        // Both recorders would write to the same journal under the same name, so a turn taken by
        // the refused one would show as a doubled entry.
        Assert.Equal(["Rooms.FrameStart", "Rooms.Draw", "Rooms.FrameEnd"], journal);
        Assert.Same(first, world.Get<RoomsRecorder>());
    }

    /// <summary>
    /// Here the types differ and only the place is the same, so the refusal must come from Order.
    /// The message has to name both types, so that the clash can be found.
    /// </summary>
    [Fact]
    public void ASystemOfAnotherTypeInAPlaceTaken_IsRefused_NamingBoth()
    {
        world.Provide(new RoomsRecorder(journal));

        var refused = Assert.Throws<InvalidOperationException>(() => world.Provide(new OtherRoomsRecorder(journal)));

        Assert.Contains("RoomsRecorder", refused.Message, StringComparison.Ordinal);
        Assert.Contains("OtherRoomsRecorder", refused.Message, StringComparison.Ordinal);
        world.Step(1f / 60);
        Assert.DoesNotContain(journal, line => line.StartsWith("Other", StringComparison.Ordinal));
    }

    /// <summary>
    /// Providing the very same object again is accepted, unlike a second object of its type, but
    /// must not add a second turn.
    /// </summary>
    [Fact]
    public void TheSameSystemProvidedAgain_RunsOnce()
    {
        var rooms = world.Provide(new RoomsRecorder(journal));
        world.Provide(rooms);

        world.Step(1f / 60);

        Assert.Single(journal, "Rooms.FrameStart");
    }

    /// <summary>Writes every frame hook it gets into the journal as "Place.Hook".</summary>
    private abstract class Recorder(List<string> journal) : WorldSystem
    {
        public Action? AtFrameStart { get; set; }

        /// <summary>
        /// Taken from the declared place by default; a recorder that shares a place overrides it so
        /// its entries can be told apart.
        /// </summary>
        protected virtual string Name => Order.ToString();

        protected internal override void OnFrameStart()
        {
            journal.Add($"{Name}.FrameStart");
            AtFrameStart?.Invoke();
            // The action runs once. Kept for the next frame, it would provide a second
            // InputRecorder, which the world refuses.
            AtFrameStart = null;
        }

        protected internal override void OnDraw() => journal.Add($"{Name}.Draw");

        protected internal override void OnFrameEnd() => journal.Add($"{Name}.FrameEnd");
    }

    private sealed class InputRecorder(List<string> journal) : Recorder(journal)
    {
        public override SystemOrder Order => SystemOrder.Input;
    }

    private sealed class RoomsRecorder(List<string> journal) : Recorder(journal)
    {
        public override SystemOrder Order => SystemOrder.Rooms;
    }

    /// <summary>
    /// Declares the same place as RoomsRecorder on purpose, to provoke the clash between two types.
    /// </summary>
    private sealed class OtherRoomsRecorder(List<string> journal) : Recorder(journal)
    {
        public override SystemOrder Order => SystemOrder.Rooms;

        protected override string Name => "OtherRooms";
    }

    private sealed class FrameHostRecorder(List<string> journal) : Recorder(journal)
    {
        public override SystemOrder Order => SystemOrder.FrameHost;
    }
}
