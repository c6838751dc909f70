/*
 * Checks messages sent by method name to the components of an entity, to its children, or to its
 * parents. AmmoReceiver notes each message it gets, and a captured log shows the warnings about
 * messages nobody took. Together the tests cover which entities a message reaches, how its
 * argument is matched to the method, and what happens when a receiver is missing or throws.
 */
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class MessageTests : IDisposable
{
    private readonly World world = new();
    private readonly CaptureLogSink log = new();

    public MessageTests()
    {
        world.Log.AddSink(log);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Message_CallsTheNamedMethodOnEveryComponent_WithOrWithoutItsArgument()
    {
        var entity = world.Scenes.Active.CreateEntity("player");
        var first = entity.AddComponent<AmmoReceiver>();
        // Two components of one type on the same entity show that delivery does not stop at the
        // first match.
        var second = entity.AddComponent<AmmoReceiver>();

        entity.SendMessage("MSG_AmmoPicked");
        entity.SendMessage("MSG_GrenadeExplosion", 7);

        Assert.Equal(["picked", "blast 7"], first.Received);
        Assert.Equal(["picked", "blast 7"], second.Received);
    }

    [Fact]
    public void MethodWithoutParameters_IsCalledWhenAnArgumentIsSent()
    {
        var receiver = world.Scenes.Active.CreateEntity("e").AddComponent<AmmoReceiver>();
        receiver.Entity.SendMessage("MSG_AmmoPicked", "ignored");
        // The method takes no parameter, so the argument is dropped and the call still goes
        // through.
        Assert.Equal(["picked"], receiver.Received);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void MissingReceiver_IsLoggedOnlyWhenOneIsRequired(bool require, bool logged)
    {
        var entity = world.Scenes.Active.CreateEntity("crate");
        // The crate does have a component, but none with a method of the name sent, and that
        // counts as having no receiver.
        entity.AddComponent<AmmoReceiver>();

        entity.SendMessage("MSG_Nobody", null, require);

        Assert.Equal(logged, log.Contains("Message MSG_Nobody has no receiver on 'crate'."));
    }

    [Fact]
    public void Broadcast_ReachesActiveChildren_AndSkipsInactiveOnes()
    {
        var root = world.Scenes.Active.CreateEntity("character");
        var active = root.CreateChild("rifle").AddComponent<AmmoReceiver>();
        var inactiveChild = root.CreateChild("pistol");
        var inactive = inactiveChild.AddComponent<AmmoReceiver>();
        inactiveChild.SetActive(false);

        root.BroadcastMessage("MSG_AmmoPicked", null, requireReceiver: true);

        Assert.Equal(["picked"], active.Received);
        Assert.Empty(inactive.Received);
        // A receiver is required here, and the rifle alone satisfies that: neither the root
        // without components nor the inactive pistol causes a warning.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Upwards_ReachesTheEntityAndEveryParent_ButNoSibling()
    {
        var root = world.Scenes.Active.CreateEntity("zombie");
        var top = root.AddComponent<AmmoReceiver>();
        var torso = root.CreateChild("torso");
        var middle = torso.AddComponent<AmmoReceiver>();
        var arm = torso.CreateChild("arm");
        var sibling = torso.CreateChild("leg").AddComponent<AmmoReceiver>();

        // The arm has no component of its own; the receivers on its parents are enough to meet the
        // requirement.
        arm.SendMessageUpwards("MSG_GrenadeExplosion", 3, requireReceiver: true);
        torso.CreateChild("bare").SendMessageUpwards("MSG_Nobody", null, requireReceiver: true);

        Assert.Equal(["blast 3"], top.Received);
        Assert.Equal(["blast 3"], middle.Received);
        Assert.Empty(sibling.Received);
        // The warning gives the full path of the entity where the message set out, not of the root
        // where the search ended.
        Assert.True(log.Contains("Message MSG_Nobody has no receiver on 'zombie/torso/bare'."));
    }

    [Fact]
    public void ReceiverThatThrows_IsLoggedAsAFault_AndOthersStillReceive()
    {
        var entity = world.Scenes.Active.CreateEntity("e");
        // The faulty component is added ahead of the good one, so its exception would cut off the
        // delivery if it were not caught per receiver.
        entity.AddComponent<FaultyReceiver>();
        var fine = entity.AddComponent<AmmoReceiver>();

        entity.SendMessage("MSG_AmmoPicked");

        Assert.Equal(["picked"], fine.Received);
        Assert.Contains(world.Log.Faults, f => f.Contains("e FaultyReceiver.MSG_AmmoPicked", StringComparison.Ordinal));
    }

    private sealed class AmmoReceiver : Component
    {
        public List<string> Received { get; } = [];

        public void MSG_AmmoPicked() => Received.Add("picked");

        /// <summary>
        /// Being private does not hide this method from messages, as the blast entries in the tests
        /// show.
        /// </summary>
        private void MSG_GrenadeExplosion(int strength) => Received.Add($"blast {strength}");
    }

    private sealed class FaultyReceiver : Component
    {
        public void MSG_AmmoPicked() => throw new InvalidOperationException("no ammo slot");
    }
}
