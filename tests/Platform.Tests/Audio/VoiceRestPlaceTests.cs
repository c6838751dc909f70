using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Audio;

/// <summary>
/// A voice riding an animated character is heard from its place on the character at rest. The way up through the
/// posed bones is kept from frame to frame; whatever the game does to the character between frames (moves it, moves
/// the voice or hangs it on another bone, scales a bone, anchors one anew, hangs a socket nobody animates into the
/// chain, adds and takes away children), the voice is heard from exactly where a fresh walk up the tree puts it.
/// </summary>
public sealed class VoiceRestPlaceTests : IDisposable
{
    private static readonly string[] Chain = ["Hips", "Spine", "Neck", "Head"];

    private readonly World world = new();
    private readonly AudioSystem audio;
    private readonly AudioClip clip = new("moan", new float[4000], 1000);

    public VoiceRestPlaceTests()
    {
        audio = world.Provide(new AudioSystem(new RecordingAudioBackend()));
        world.Scenes.Active.CreateEntity("ears").AddComponent<AudioListener>().Transform.Position = new Vector3(1f, 1.5f, -3f);
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AVoiceOnACharacter_IsHeardFromWhereAFreshWalkUpTheTreeFindsItsRestPlace(int seed)
    {
        var random = new Random(seed);
        var (body, bones) = Character();
        var voice = Voice(bones[^1]);
        var sockets = new List<Entity>();
        for (var frame = 0; frame < 600; frame++)
        {
            Meddle(random, body, bones, voice, sockets);
            world.Step(1f / 60f);
            var fresh = voice.Transform.RestPosition;
            Assert.Equal(fresh, voice.RestPlace);
            var distance = Vector3.Distance(fresh, audio.Listener!.Position);
            Assert.Equal(AudioSystem.Falloff(distance, voice.MinDistance, voice.MaxDistance), voice.HeardVolume);
        }

        // The way was kept through most frames, not taken afresh in each.
        Assert.InRange(voice.RestWayTakes, 1, 300);
    }

    [Fact]
    public void AVoiceOnASteadyCharacter_TakesItsWayUpOnce_AndHearsTheHeadAtRestAsTheCharacterWalks()
    {
        var (body, bones) = Character();
        var voice = Voice(bones[^1]);
        world.Step(1f / 60f);
        var before = voice.RestPlace;
        for (var frame = 0; frame < 120; frame++)
        {
            body.Transform.Position += new Vector3(0f, 0f, 0.05f);
            world.Step(1f / 60f);
        }

        Assert.Equal(1, voice.RestWayTakes);
        Assert.Equal(voice.Transform.RestPosition, voice.RestPlace);
        Assert.Equal(before.Z + 6f, voice.RestPlace.Z, 3);
        Assert.Equal(before.X, voice.RestPlace.X, 3);
    }

    /// <summary>One change of the kind a game makes to a character between frames, or none.</summary>
    private static void Meddle(Random random, Entity body, List<Entity> bones, AudioSource voice, List<Entity> sockets)
    {
        var bone = bones[random.Next(bones.Count)];
        switch (random.Next(12))
        {
            case 0:
                body.Transform.Position += new Vector3(0.1f, 0f, 0.05f);
                body.Transform.Rotation *= GameMath.Euler(0f, 7f, 0f);
                break;
            case 1:
                voice.Transform.LocalPosition = new Vector3(0f, 0.1f + (0.1f * (float)random.NextDouble()), 0.05f);
                break;
            case 2:
                voice.Entity.SetParent(bone, worldPositionStays: false);
                break;
            case 3:
                bone.Transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble());
                break;
            case 4:
                bone.Transform.AnchorAt(new Vector3(0f, 0.3f + (float)random.NextDouble(), 0f), GameMath.Euler(0f, random.Next(90), 0f));
                break;
            case 5 when bone.Parent is { } parent && bone != bones[0]:
                // A socket no animation moves, hung between a bone and its parent.
                var socket = parent.CreateChild("Socket");
                socket.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
                bone.SetParent(socket, worldPositionStays: false);
                sockets.Add(socket);
                break;
            case 6 when sockets.Count > 0:
                var moved = sockets[random.Next(sockets.Count)];
                moved.Transform.LocalRotation = GameMath.Euler(random.Next(30), 0f, 0f);
                moved.Transform.LocalPosition = new Vector3(0f, 0.02f * random.Next(4), 0f);
                break;
            case 7:
                bone.CreateChild("Blood");
                break;
            case 8 when bone.ChildCount > 0 && bone.GetChild(bone.ChildCount - 1) is { Name: "Blood" } blood:
                blood.SetParent(null);
                break;
            default:
                break;
        }
    }

    /// <summary>A body whose hips, spine, neck and head an animation turns and bobs, standing 2 m in front of the ears.</summary>
    private (Entity Body, List<Entity> Bones) Character()
    {
        var body = world.Scenes.Active.CreateEntity("Body");
        body.Transform.Position = new Vector3(0f, 0f, 2f);
        var bones = new List<Entity>();
        var parent = body;
        foreach (var name in Chain)
        {
            parent = parent.CreateChild(name);
            parent.Transform.LocalPosition = new Vector3(0f, name == "Hips" ? 1f : 0.25f, 0f);
            bones.Add(parent);
        }

        var walk = new AnimationClip("walk", 1f)
            .Move("Hips", (0f, new Vector3(0f, 1f, 0f)), (0.5f, new Vector3(0f, 0.9f, 0.1f)), (1f, new Vector3(0f, 1f, 0f)));
        foreach (var name in Chain)
        {
            walk.Rotate(name, (0f, Quaternion.Identity), (0.5f, GameMath.Euler(10f, 40f, 0f)), (1f, Quaternion.Identity));
        }

        var setup = new AnimationSetup("Walk");
        setup.AddLayer(new AnimationLayerSetup("Base") { States = [new AnimationState("Walk", new ClipMotion(walk))] });
        body.AddComponent<AnimationController>().Setup = setup;
        return (body, bones);
    }

    private AudioSource Voice(Entity head)
    {
        var entity = head.CreateChild("Voice");
        entity.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.05f);
        var voice = entity.AddComponent<AudioSource>();
        voice.Clip = clip;
        voice.Loop = true;
        voice.SpatialBlend = 1f;
        voice.MinDistance = 0.5f;
        voice.Play();
        return voice;
    }
}
