/*
 * Runs several clients against a room server and follows one player's pose from its owner to the
 * copies on the others. The owner sends changes between periodic whole states, and the tests show
 * what that repetition is for: it serves late joiners and repairs copies that lost their base. The
 * last test joins with a raw connection that writes its own messages, and checks that malformed
 * state stays confined to that member's view. Tests advance the rig by frames and wait on
 * conditions, since messages take time to arrive.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Wire;
using Sectorfall.Tests.Shared;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>Streamed state between clients of the real room server on loopback: joiners, lost states, forged ones.</summary>
public sealed class StreamingTests
{
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);

    /// <summary>Frames within which a whole state follows at the default send rate: a second and a little.</summary>
    private const int WithinAWholeState = 80;

    [Fact]
    public void ALateJoiner_SeesTheOwnersPose_ThoughItStoppedChangingLongAgo()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        rig.InRoom();
        var pose = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<PoseStream>()!;
        (pose.Position, pose.Rotation, pose.Speed, pose.Sprint) = (new Vector3(-4.25f, 0.5f, 12f), Turn, 2.5f, true);
        // Longer than the 80 frames within which a whole state follows, so the pose has long been
        // sent and has stopped changing before the late client joins. Only a repeated whole state
        // can bring it there.
        rig.Frames(120);

        var late = rig.InRoom();
        rig.Until("the late joiner's copy", () => late.World.Named(RoomTestWorlds.PlayerTemplate).Count == 1);
        var copy = late.World.Named(RoomTestWorlds.PlayerTemplate)[0].GetComponent<PoseStream>()!;

        // Sprint turns true only when the streamed state is applied. The position, rotation and
        // speed travel in that same state, so they can be checked at once without further waiting.
        rig.Until("the copy takes the pose", () => copy.Sprint, frames: WithinAWholeState);
        Assert.Equal((new Vector3(-4.25f, 0.5f, 12f), 2.5f), (copy.Position, copy.Speed));
        StreamPrecision.Close(Turn, copy.Rotation);
    }

    [Fact]
    public void ChangesToAWholeStateTheCopyMissed_WaitForTheNextWholeState()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var pose = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<PoseStream>()!;
        rig.Until("copy", () => guest.World.Named(RoomTestWorlds.PlayerTemplate).Count == 1);
        var copy = guest.World.Named(RoomTestWorlds.PlayerTemplate)[0];
        var copyPose = copy.GetComponent<PoseStream>()!;
        pose.Position = new Vector3(1f, 0f, 0f);
        rig.Until("the copy follows", () => copyPose.Position == pose.Position);

        // As if the whole state it counts from had been lost on the way.
        copy.GetComponent<NetView>()!.ReceivedBase.Forget();
        pose.Position = new Vector3(2f, 0f, 0f);
        // Gives the change time to arrive. The copy has no base to apply it to, so it must keep
        // the old position and not show a wrong one.
        rig.Frames(10);
        Assert.Equal(new Vector3(1f, 0f, 0f), copyPose.Position);

        rig.Until("the next whole state arrives", () => copyPose.Position == pose.Position, frames: WithinAWholeState);
        pose.Position = new Vector3(3f, 0f, 0f);
        // The short limit of 10 frames matters: it is well below the whole-state interval, so the
        // move is expected to arrive as a change against the restored base.
        rig.Until("changes show again", () => copyPose.Position == pose.Position, frames: 10);
    }

    [Fact]
    public void AMemberForgingItsOwnViewsState_ReachesOnlyThatCopy_AndNothingBreaks()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var guestLines = new CaptureLogSink();
        guest.World.Log.AddSink(guestLines);
        var pose = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<PoseStream>()!;
        var raw = rig.Raw();
        raw.Send(WireWriter.Message(MessageKind.JoinRoom).Text("r").ToArray());
        rig.Until("raw in the room", () => host.Rooms.Room!.Players.Count == 3);
        // The raw client joined last, so the highest actor number is taken as its own. The view id
        // is then built from that number, which makes the view one the member may send for.
        var actor = host.Rooms.Room!.Players.Max(p => p.ActorNumber);
        var forgedView = RoomProtocol.ViewOf(actor, 1);
        raw.Send(WireWriter.Message(MessageKind.Instantiate).Text(RoomTestWorlds.PlayerTemplate).Int(0).Vector3(Vector3.Zero)
            .Quaternion(Quaternion.Identity).Int(forgedView).Byte(2).Bool(false).ToArray());
        rig.Until("both copies on the guest", () => guest.World.Named(RoomTestWorlds.PlayerTemplate).Count == 2);
        // The host's and the forger's characters share a template name, so only the view id tells
        // the copies apart.
        var forgedCopy = guest.World.Named(RoomTestWorlds.PlayerTemplate).Single(e => e.GetComponent<NetView>()!.ViewId == forgedView).GetComponent<PoseStream>()!;

        raw.Send(Stream(forgedView, [0x80, 1, 0x09, 0]));
        raw.Send(Stream(forgedView, [0x80, 2, 0x76, 0, 0]));
        raw.Send(Stream(forgedView, [0x80, 1, 0x02, 0x04]));
        raw.Send(Stream(forgedView, [0x05, 0xFF, 0xFF, 0xFF]));
        raw.Send(Stream(forgedView, new byte[4000]));
        // Declares 60,000 bytes but carries two, so the stated length itself is false. The Stream
        // helper cannot build this, as it writes the entry's real length.
        raw.Send(WireWriter.Message(MessageKind.Stream).VarInt(forgedView).VarUInt(60_000).Raw([0x80, 0]).ToArray());
        // Moved after the forged messages were sent, so its arrival shows that the guest still
        // applies state for other views.
        pose.Position = new Vector3(5f, 0f, 1f);

        rig.Until("the host's pose still reaches the guest", () => guest.World.Named(RoomTestWorlds.PlayerTemplate)
            .Single(e => e.GetComponent<NetView>()!.ViewId != forgedView).GetComponent<PoseStream>()!.Position == pose.Position);
        // No forged entry may get as far as the component's read. A partly applied state would
        // show up here or in the position.
        Assert.Equal(0, forgedCopy.Reads);
        Assert.Equal(Vector3.Zero, forgedCopy.Position);
        Assert.Contains(guestLines.Messages, m => m.StartsWith($"Streamed state of view {forgedView} dropped", StringComparison.Ordinal));
        Assert.DoesNotContain(guestLines.Messages, m => m.Contains("Exception", StringComparison.Ordinal));

        // A well-formed state of the member's own view is its to send.
        var sent = new StreamedValues();
        var stream = new StateStream(sent, writing: true);
        // The values follow the order and types of a pose: position, rotation, speed, sprint. A
        // stream is read strictly in that order.
        stream.Send(new Vector3(7f, 0f, 0f));
        stream.Send(Quaternion.Identity);
        stream.Send(1f);
        stream.Send(true);
        var whole = new WireWriter();
        StateCodec.WriteWhole(whole, sent, 0);
        raw.Send(Stream(forgedView, whole.ToArray()));
        rig.Until("the forger's copy takes its own state", () => forgedCopy.Position == new Vector3(7f, 0f, 0f));
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains($"is over {RoomProtocol.MaxStreamBytes}", StringComparison.Ordinal));

        // Bad stream messages are dropped one by one; the sender keeps its connection, which is
        // also why its valid state could still arrive.
        Assert.False(raw.WasDropped);
    }

    private static byte[] Stream(int viewId, byte[] entry) =>
        WireWriter.Message(MessageKind.Stream).VarInt(viewId).VarUInt((ulong)entry.Length).Raw(entry).ToArray();
}
