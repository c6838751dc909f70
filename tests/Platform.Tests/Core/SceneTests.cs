/*
 * Checks scene loading, template instantiation by name and lookup by tag. Scenes are registered
 * with a build function and then loaded by name or by index; a load between frames switches at
 * once, while one asked for during a frame waits for that frame's end. An async load runs an
 * iterator over several frames and reports the values it yields as progress. Tests that expect an
 * unknown name or index to be refused attach a log sink and check its messages as well as the null
 * result.
 */
using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();
    private readonly List<string> journal = [];

    public void Dispose() => world.Dispose();

    [Fact]
    public void AsyncLoad_BuildsOverFrames_ReportsProgress_AndSwitchesAtAFrameBoundary()
    {
        world.Scenes.Register("menu", scene => scene.CreateEntity("menu").AddComponent(new CallRecorder("Menu", journal)));
        world.Scenes.Register("map1", BuildInThreeParts);
        world.Scenes.Load("menu");
        world.Step(Frame);

        var load = world.Scenes.LoadAsync("map1")!;
        var progress = new List<float>();
        // The count limit keeps the test from looping forever if the load never finishes.
        while (!load.IsDone && progress.Count < 10)
        {
            progress.Add(load.Progress);
            // The old scene must stay active for as long as the new one is being built.
            Assert.Equal("menu", world.Scenes.Active.Name);
            world.Step(Frame);
        }

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // Progress is read before each step: 0 at first, then the three yielded values. The fourth
        // step finds the iterator at its end and switches, so 1 never enters the list. Rounding
        // removes the float error of multiples of 0.3.
        Assert.Equal([0f, 0.3f, 0.6f, 0.9f], progress.Select(p => MathF.Round(p, 3)));
        Assert.Equal("map1", world.Scenes.Active.Name);
        Assert.Contains("Menu.Destroyed", journal);
        Assert.Equal(3, world.Scenes.Active.Roots.Count);
        // The parts were built outside the active scene, so their components must have come alive
        // with the switch.
        Assert.True(world.Scenes.Active.Roots[0].GetComponent<CallRecorder>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void LoadDuringAFrame_SwitchesAtTheEndOfThatFrame_AndByIndex()
    {
        world.Scenes.Register("mainmenu_mob", scene => scene.CreateEntity("menu"));
        world.Scenes.Register("map2", scene => scene.CreateEntity("level").AddComponent(new CallRecorder("Level", journal)));
        // Indices follow the order of registration, so 0 is the menu here and map2 gets build
        // index 1, as checked below.
        world.Scenes.Load(0);
        var trigger = world.Scenes.Active.CreateEntity("exit").AddComponent(new CallRecorder("Exit", journal));
        world.Step(Frame);

        trigger.OnNextFrame = () => world.Scenes.Load("map2");
        world.Step(Frame);

        Assert.Equal("map2", world.Scenes.Active.Name);
        Assert.Equal(1, world.Scenes.Active.BuildIndex);
        Assert.Contains("Exit.LateFrame", journal);
        // Nothing may come between the old scene's last late call and its teardown, so the two
        // entries have to be neighbours.
        Assert.Equal(journal.LastIndexOf("Exit.LateFrame") + 1, journal.IndexOf("Exit.Disabled"));
    }

    [Fact]
    public void UnknownScene_IsLogged_AndNothingChanges()
    {
        var capture = new CaptureLogSink();
        world.Log.AddSink(capture);
        world.Scenes.Register("map1", scene => scene.CreateEntity("level"));
        world.Scenes.Load("map1");

        // Both ways to load and both ways to name a scene are covered: a name for Load, an index
        // for LoadAsync. Only one scene is registered, so index 5 is out of range.
        Assert.Null(world.Scenes.Load("map9"));
        Assert.Null(world.Scenes.LoadAsync(5));
        world.Step(Frame);

        Assert.Equal("map1", world.Scenes.Active.Name);
        Assert.True(capture.Contains("Scene map9 is not registered."));
        Assert.True(capture.Contains("Scene #5 is not registered."));
    }

    [Fact]
    public void Instantiate_BuildsTheTemplateAtThePlace_AndUnknownNamesAreLogged()
    {
        var capture = new CaptureLogSink();
        world.Log.AddSink(capture);
        world.Templates.Register("ZMan_mult_mob", _ =>
        {
            var root = new Entity("ZMan");
            root.CreateChild("Head").Transform.LocalPosition = new Vector3(0, 1.7f, 0);
            return root;
        });

        var zombie = world.Instantiate("ZMan_mult_mob", new Vector3(5, 0, 2), GameMath.Euler(0, 90, 0))!;
        var missing = world.Instantiate("ZGhost_mult_mob", Vector3.Zero, Quaternion.Identity);

        Assert.Equal(world.Scenes.Active, zombie.Scene);
        // The head lies on the axis of the quarter turn, so the rotation does not move it and it
        // ends up 1.7 above the given place.
        AssertClose(new Vector3(5, 1.7f, 2), zombie.Find("Head")!.Transform.Position);
        // A yaw of 90 degrees takes forward from +Z to +X.
        AssertClose(Vector3.UnitX, zombie.Transform.Forward);
        Assert.Null(missing);
        Assert.True(capture.Contains("Template 'ZGhost_mult_mob' is not registered."));
    }

    /// <summary>
    /// Walks one scene through each event that changes what a tag lookup may return, so every block
    /// depends on the state left by the one before.
    /// </summary>
    [Fact]
    public void TagLookups_FollowTagChanges_Templates_Deactivation_Destruction_AndSceneSwitches()
    {
        world.Templates.Register("Player_mob", _ =>
        {
            var root = new Entity("Player");
            // The tag is on a child and set before the instance enters a scene, so the lookup has
            // to take in whole hierarchies and tags set earlier.
            root.CreateChild("Hitbox").Tag = "Player";
            return root;
        });
        world.Scenes.Register("map1", scene => scene.CreateEntity("Sun").Tag = "MainLight");
        world.Scenes.Register("map2", _ => { });
        world.Scenes.Load("map1");
        var scene = world.Scenes.Active;
        var first = world.Instantiate("Player_mob", Vector3.Zero, Quaternion.Identity)!.Find("Hitbox")!;
        var second = world.Instantiate("Player_mob", Vector3.UnitX, Quaternion.Identity)!.Find("Hitbox")!;
        var crate = scene.CreateEntity("Crate");

        Assert.Equal([first, second], scene.FindAllWithTag("Player"));
        Assert.Equal("Sun", scene.FindWithTag("MainLight")?.Name);

        // Deactivating the parent hides the tagged child from lookups, although the child itself
        // was not touched.
        first.Parent!.SetActive(false);
        crate.Tag = "Player";
        second.Tag = "Enemy";
        Assert.Equal([crate], scene.FindAllWithTag("Player"));
        Assert.Same(second, scene.FindWithTag("Enemy"));

        world.Destroy(crate);
        world.Step(Frame);
        // Nothing is left to find: the crate is destroyed, the first hitbox is inactive and the
        // second now carries another tag.
        Assert.Null(scene.FindWithTag("Player"));
        // The tag was kept while the entity was inactive, so activation alone brings it back.
        first.Parent!.SetActive(true);
        Assert.Same(first, scene.FindWithTag("Player"));

        world.Scenes.Load("map2");
        world.Step(Frame);
        Assert.Null(world.Scenes.Active.FindWithTag("MainLight"));
        Assert.Null(world.Scenes.Active.FindWithTag("Enemy"));
    }

    /// <summary>
    /// Yields 0.3, 0.6 and 0.9, one part per frame. The recorders get a list of their own, which
    /// keeps their entries out of the test's journal.
    /// </summary>
    private static IEnumerable<float> BuildInThreeParts(Scene scene)
    {
        for (var i = 0; i < 3; i++)
        {
            scene.CreateEntity($"part{i}").AddComponent(new CallRecorder($"P{i}", []));
            yield return (i + 1) * 0.3f;
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
