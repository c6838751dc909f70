using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>
/// A crowd of characters out of the simulation, each a tree of bones with colliders on its pieces, turned, stretched,
/// moved and regrouped at random between queries: every ray, every sweep of hits and every sphere query answers what
/// a plain look at every posed collider in its current pose answers, without a step in between. Animated, characters
/// fade at random between a small move, a crawl and a strike that reach much farther.
/// </summary>
public sealed class PosedCrowdQueryTests
{
    private const int CrowdLayer = 5;
    private const int OtherLayer = 6;
    private static readonly string[] States = ["Moves", "Crawl", "Strike"];

    public enum Change
    {
        /// <summary>Bones turn, characters walk and turn: what animation and steering do every frame.</summary>
        Turns,

        /// <summary>Bones also move along their parents (a hip that bobs, a limb pushed out).</summary>
        Offsets,

        /// <summary>Bones also grow and shrink, the whole character included.</summary>
        Scales,

        /// <summary>Bones also move from one character to another, keeping their world place or not.</summary>
        Regrouping,
    }

    [Theory]
    [InlineData(Change.Turns, 1, false)]
    [InlineData(Change.Turns, 2, false)]
    [InlineData(Change.Offsets, 3, false)]
    [InlineData(Change.Scales, 4, false)]
    [InlineData(Change.Regrouping, 5, false)]
    [InlineData(Change.Regrouping, 6, false)]
    [InlineData(Change.Turns, 7, true)]
    [InlineData(Change.Offsets, 8, true)]
    [InlineData(Change.Regrouping, 9, true)]
    public void QueriesOnAPosedCrowdAnswerAsALookAtEveryColliderDoes(Change change, int seed, bool animated)
    {
        using var scene = new PhysicsScene();
        var random = new Random(seed);
        var bones = new List<Transform>();
        var crowd = Enumerable.Range(0, 12).Select(i => Character(scene, random, $"C{i}", bones, animated)).ToList();
        var hits = new List<RaycastHit>();
        var overlaps = new List<Collider>();
        var checkedQueries = 0;
        for (var round = 0; round < 40; round++)
        {
            Disturb(random, crowd, bones, change, animated);
            for (var query = 0; query < 25; query++)
            {
                // Round a limb, where the crowd's outer limbs are, more often than round a character's middle.
                var limb = scene.Physics.PosedColliders[random.Next(scene.Physics.PosedColliderCount)];
                var target = (Vector3)scene.Physics.PoseOf(limb).Position + Spread(random, 0.3f);
                var origin = target + (Vector3.Normalize(Spread(random, 1f) + new Vector3(0f, 0.01f, 0f)) * (1f + ((float)random.NextDouble() * 12f)));
                var direction = target - origin;
                var reach = (float)random.NextDouble() * 20f;
                var mask = random.Next(4) == 0 ? 1 << OtherLayer : LayerTable.AllLayers;
                var radius = (float)random.NextDouble() * 1.5f;

                // Animated, each query meets poses its step decided and nothing has written yet; the look at every collider comes after.
                NextPose(scene, animated);
                var struck = scene.Physics.Raycast(origin, direction, out var hit, reach, mask);
                var expected = ReferenceHits(scene.Physics, origin, direction, reach, mask);
                Assert.Equal(expected.Count > 0, struck);
                if (struck)
                {
                    Assert.Same(expected[0].Collider, hit.Collider);
                    Assert.Equal(expected[0].Distance, hit.Distance, 1e-4f);
                }

                NextPose(scene, animated);
                scene.Physics.RaycastAll(origin, direction, hits, reach, mask);
                expected = ReferenceHits(scene.Physics, origin, direction, reach, mask);
                Assert.Equal(expected.Select(h => h.Collider.Entity.Path), hits.Select(h => h.Collider.Entity.Path));

                NextPose(scene, animated);
                scene.Physics.OverlapSphere(target, radius, overlaps, mask);
                var touching = ReferenceOverlaps(scene.Physics, target, radius, mask);
                Assert.Equal(touching.Select(c => c.Entity.Path).Order(), overlaps.Select(c => c.Entity.Path).Order());
                NextPose(scene, animated);
                var met = scene.Physics.CheckSphere(target, radius, mask);
                Assert.Equal(ReferenceOverlaps(scene.Physics, target, radius, mask).Count > 0, met);
                checkedQueries += expected.Count + touching.Count;
            }
        }

        // The table is worth something only when the queries struck the crowd often.
        Assert.True(checkedQueries > 500, $"Only {checkedQueries} hits and overlaps were compared.");
    }

    /// <summary>One frame of an animated crowd: every character's pose decided anew, none written.</summary>
    private static void NextPose(PhysicsScene scene, bool animated)
    {
        if (animated)
        {
            scene.World.Step(1f / 60f);
        }
    }

    /// <summary>A trigger among the crowd, stepped as the crowd turns and walks, meets what a sphere query finds.</summary>
    [Fact]
    public void ATriggerAmongAnAnimatedCrowdMeetsTheLimbsASphereQueryFinds()
    {
        using var scene = new PhysicsScene();
        var random = new Random(7);
        var zone = scene.Entity("Zone", new Vector3(0f, 1f, 0f));
        zone.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
        var reports = zone.AddComponent<TriggerRecorder>();
        var bones = new List<Transform>();
        var crowd = Enumerable.Range(0, 12).Select(i => Character(scene, random, $"C{i}", bones, animated: false)).ToList();
        var met = 0;
        for (var step = 0; step < 30; step++)
        {
            Disturb(random, crowd, bones, Change.Offsets, animated: false);
            reports.Reports.Clear();
            scene.World.Step(scene.World.Time.FixedDeltaTime);

            var inside = reports.Reports.Where(r => !r.StartsWith("Exit", StringComparison.Ordinal)).Select(r => r.Split(' ')[1]).Order().ToList();
            var found = ReferenceOverlaps(scene.Physics, new Vector3(0f, 1f, 0f), 1.5f, LayerTable.AllLayers).Select(c => c.Entity.Name).Order();
            Assert.Equal(found, inside);
            met += inside.Count;
        }

        Assert.True(met > 10, $"The crowd met the trigger only {met} times.");
    }

    public enum Query
    {
        Ray,
        AllHits,
        Overlap,
        Check,
        Trigger,
    }

    public static TheoryData<Query> EveryQuery => [.. Enum.GetValues<Query>()];

    /// <summary>
    /// An arm held straight out, its hand as far from the root as the bones allow: each kind of query that touches
    /// only the far side of the hand still meets it (a limb's sphere round the root must hold the whole limb).
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryQuery))]
    public void ALimbStretchedToItsFullReachIsMetAtItsFarSide(Query query)
    {
        using var scene = new PhysicsScene();
        var root = scene.Entity("Root", Vector3.Zero);
        root.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        var bone = root;
        for (var i = 0; i < 3; i++)
        {
            // Made in place: a bone never placed farther from its parent than it is now.
            bone = scene.Entity($"Bone{i}", new Vector3(0.5f * (i + 1), 0f, 0f), bone);
        }

        bone.AddComponent(new SphereCollider { Radius = 0.2f });
        Assert.True(Meets(scene, query, new Vector3(1.65f, 0f, 0f), "Bone2"));
    }

    /// <summary>
    /// An animation that puts a hand farther out than it ever stood, its pose decided but not yet written onto the
    /// bones when the query comes: each kind of query that touches only the far side of the hand there still meets it.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryQuery))]
    public void ALimbAnAnimationPutsFartherOutThanEver_IsMetBeforeAnythingReadsItsPose(Query query)
    {
        using var scene = new PhysicsScene();
        var body = scene.Entity("Body", Vector3.Zero);
        body.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        var arm = scene.Entity("Arm", new Vector3(0.5f, 0f, 0f), body);
        var hand = scene.Entity("Hand", new Vector3(1f, 0f, 0f), arm);
        hand.AddComponent(new SphereCollider { Radius = 0.2f });
        var reach = new AnimationClip("reach", 1f).Move("Hand", (0f, new Vector3(0.2f, 0f, 0f)), (1f, new Vector3(1.5f, 0f, 0f)));
        var setup = new AnimationSetup("Reach");
        setup.AddLayer(new AnimationLayerSetup("Base") { States = [new AnimationState("Reach", new ClipMotion(reach)) { Loop = false }] });
        body.AddComponent<AnimationController>().Setup = setup;
        scene.World.RunFor(1.1f);
        Assert.True(hand.Transform.DeferredPose!.IsDue, "the pose was written before the query");

        Assert.True(Meets(scene, query, new Vector3(2.15f, 0f, 0f), "Hand"));
    }

    public enum Playing
    {
        /// <summary>A crawl that fades into a walk: the hips come up from far down and forward.</summary>
        CrawlFadesToWalk,

        /// <summary>A walk that strikes, the hand thrown far out, and walks on.</summary>
        WalkStrikes,

        /// <summary>Fades cut short (a crawl's fade to a walk started over, a strike cut short by a crawl, that by a walk): each goes on from the pose it reached.</summary>
        FadesCutShort,

        /// <summary>A crawl with an additive sway that throws the hips farther forward, faded in and out by its weight.</summary>
        SwayAdded,
    }

    public static TheoryData<Query, Playing> EveryQueryWhilePlaying
    {
        get
        {
            var table = new TheoryData<Query, Playing>();
            foreach (var query in Enum.GetValues<Query>())
            {
                foreach (var playing in Enum.GetValues<Playing>())
                {
                    table.Add(query, playing);
                }
            }

            return table;
        }
    }

    /// <summary>
    /// A character walking, crawling, striking and fading between them, its pose decided and not written when each
    /// query comes: frame after frame, each kind of query that touches only the hand's far side, where a twin whose
    /// every pose is written every frame holds its hand, meets the hand.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryQueryWhilePlaying))]
    public void ALimbIsMetAtTheFarthestItsCurrentClipsTakeIt_AcrossFades(Query query, Playing playing)
    {
        using var scene = new PhysicsScene();
        using var twinScene = new PhysicsScene();
        var (lazy, lazyHand) = Striker(scene);
        var (twin, twinHand) = Striker(twinScene);
        scene.World.Step(scene.World.Time.FixedDeltaTime);
        twinScene.World.Step(twinScene.World.Time.FixedDeltaTime);
        var farthest = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            Play(playing, frame, lazy);
            Play(playing, frame, twin);
            if (query != Query.Trigger)
            {
                scene.World.Step(scene.World.Time.FixedDeltaTime);
                twinScene.World.Step(twinScene.World.Time.FixedDeltaTime);
            }

            // A trigger meets in the next step's physics the pose the animation decided in this one.
            var (spot, distance) = FarSide(twinHand);
            farthest = MathF.Max(farthest, distance);
            Assert.True(lazyHand.Transform.DeferredPose!.IsDue, $"frame {frame}: the pose was written before the query");
            Assert.True(Meets(scene, query, spot, "Hand"), $"frame {frame}: {query} missed the hand {distance:F2} m out");
            if (query == Query.Trigger)
            {
                twinScene.World.Step(twinScene.World.Time.FixedDeltaTime);
            }
        }

        // Each way of playing takes the hand well beyond where a walk holds it (0.9 m out at most).
        Assert.True(farthest > 1.2f, $"the hand went only {farthest:F2} m out");
    }

    /// <summary>
    /// A character that crawled and walks now: a query at a spot only its crawl reaches writes no pose, and meets
    /// nothing. Crawling again, the same query poses it.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryQuery))]
    public void ASpotOnlyACrawlReaches_BesideAWalkingCharacter_WritesNoPose(Query query)
    {
        using var scene = new PhysicsScene();
        var (character, _) = Striker(scene);
        character.Play("Crawl");
        scene.World.RunFor(0.5f);
        character.CrossFadeSeconds("Walk", 0.2f);
        scene.World.RunFor(0.5f);
        var poses = scene.World.Get<AnimationSystem>();
        var spot = new Vector3(0.3f, 1f, 1.2f);

        var written = poses.PosesWritten;
        Assert.False(Meets(scene, query, spot, "Hand"));
        Assert.Equal(written, poses.PosesWritten);

        character.CrossFadeSeconds("Crawl", 0.2f);
        scene.World.RunFor(0.5f);
        written = poses.PosesWritten;
        Meets(scene, query, spot, "Hand");
        Assert.True(poses.PosesWritten > written, "a crawling character's reach no longer held the spot");
    }

    /// <summary>
    /// A body at the origin, its hips anchored 1 m up, an arm held straight forward and a hand (a small sphere) at its
    /// end, 0.8 m ahead of the hips: a walk bobs the hips and rolls the arm, a crawl takes the hips 0.8 m down and
    /// forward, a strike throws the hand 0.9 m farther forward, an additive layer sways the hips 0.7 m forward. Every
    /// move is along the arm, so the hand goes as far out as the bones allow and a reach that falls short misses it.
    /// </summary>
    private static (AnimationController Controller, Entity Hand) Striker(PhysicsScene scene)
    {
        var body = scene.Entity("Body", Vector3.Zero);
        body.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        var up = new Vector3(0f, 1f, 0f);
        var hips = scene.Entity("Hips", up, body);
        var arm = scene.Entity("Arm", up + new Vector3(0f, 0f, 0.4f), hips);
        var hand = scene.Entity("Hand", up + new Vector3(0f, 0f, 0.8f), arm);
        hand.AddComponent(new SphereCollider { Radius = 0.05f });
        var walk = new AnimationClip("walk", 1f)
            .Move("Hips", (0f, up), (0.5f, up + new Vector3(0f, 0.05f, 0f)), (1f, up))
            .Rotate("Arm", (0f, GameMath.Euler(0f, 0f, -20f)), (0.5f, GameMath.Euler(0f, 0f, 20f)), (1f, GameMath.Euler(0f, 0f, -20f)));
        var crawl = new AnimationClip("crawl", 1.2f)
            .Move("Hips", (0f, new Vector3(0f, 0.9f, 0.4f)), (0.6f, new Vector3(0f, 0.9f, 0.8f)), (1.2f, new Vector3(0f, 0.9f, 0.4f)));
        var strike = new AnimationClip("strike", 0.6f)
            .Move("Hand", (0f, new Vector3(0f, 0f, 0.4f)), (0.3f, new Vector3(0f, 0f, 1.3f)), (0.6f, new Vector3(0f, 0f, 0.4f)));
        var sway = new AnimationClip("sway", 1f)
            .Move("Hips", (0f, up), (0.5f, up + new Vector3(0f, 0f, 0.7f)), (1f, up));
        var setup = new AnimationSetup("Striker");
        setup.AddLayer(new AnimationLayerSetup("Base")
        {
            States =
            [
                new AnimationState("Walk", new ClipMotion(walk)),
                new AnimationState("Crawl", new ClipMotion(crawl)),
                new AnimationState("Strike", new ClipMotion(strike)) { Loop = false },
            ],
        });
        setup.AddLayer(new AnimationLayerSetup("Sway") { Additive = true, DefaultWeight = 0f, States = [new AnimationState("Sway", new ClipMotion(sway))] });
        var controller = body.AddComponent<AnimationController>();
        controller.Setup = setup;
        return (controller, hand);
    }

    /// <summary>What the game tells the character at a frame of each way of playing.</summary>
    private static void Play(Playing playing, int frame, AnimationController character)
    {
        switch (playing, frame)
        {
            case (Playing.CrawlFadesToWalk, 0):
                character.Play("Crawl");
                break;
            case (Playing.CrawlFadesToWalk, 50):
                character.CrossFadeSeconds("Walk", 0.8f);
                break;
            case (Playing.WalkStrikes, 30):
                character.CrossFadeSeconds("Strike", 0.1f);
                break;
            case (Playing.WalkStrikes, 80):
                character.CrossFadeSeconds("Walk", 0.3f);
                break;
            case (Playing.FadesCutShort, 0):
            case (Playing.SwayAdded, 0):
                character.Play("Crawl");
                break;
            case (Playing.FadesCutShort, 40):
                character.CrossFadeSeconds("Walk", 0.6f);
                break;
            case (Playing.FadesCutShort, 50):
                // Asked again for the state it fades to: the fade starts over from the pose half-way out of the crawl.
                character.CrossFadeSeconds("Walk", 0.5f);
                break;
            case (Playing.FadesCutShort, 90):
                character.CrossFadeSeconds("Strike", 0.2f);
                break;
            case (Playing.FadesCutShort, 105):
                character.CrossFadeSeconds("Crawl", 0.3f);
                break;
            case (Playing.FadesCutShort, 115):
                character.CrossFadeSeconds("Walk", 0.3f);
                break;
            case (Playing.SwayAdded, 20):
                character.SetLayerWeight(1, 1f);
                break;
            case (Playing.SwayAdded, 100):
                character.SetLayerWeight(1, 0f);
                break;
        }
    }

    /// <summary>The spot just inside the hand's sphere farthest from the hips' rest place, and how far that is.</summary>
    private static (Vector3 Spot, float Out) FarSide(Entity hand)
    {
        var centre = new Vector3(0f, 1f, 0f);
        var at = hand.Transform.Position;
        var spot = at + (Vector3.Normalize(at - centre) * 0.04f);
        return (spot, Vector3.Distance(spot, centre));
    }

    /// <summary>
    /// Two characters on one line of fire: the first one the ray reaches holds its hand far out behind the second, the
    /// second's arm reaches back towards the shooter. The ray meets the first one's sphere first, but the second one's
    /// hand, nearer along the ray, is what it strikes.
    /// </summary>
    [Fact]
    public void ARayThroughTwoCharacters_StrikesTheNearerLimb_NotTheFirstCharacterItReaches()
    {
        using var scene = new PhysicsScene();
        Entity Arm(string name, float rootX, float handX)
        {
            var root = scene.Entity(name, new Vector3(rootX, 0f, 0f));
            root.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
            var hand = scene.Entity($"{name}.hand", new Vector3(handX, 0f, 0f), root);
            hand.AddComponent(new SphereCollider { Radius = 0.1f });
            return hand;
        }

        Arm("Reaching", 2f, 5f);
        var nearer = Arm("Behind", 4.1f, 3.6f);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f));
        Assert.Same(nearer, hit.Entity);
        Assert.Equal(3.5f, hit.Distance, 1e-4f);
    }

    /// <summary>Whether a query of the kind that touches only a tiny spot at <paramref name="at"/> meets the limb there.</summary>
    private static bool Meets(PhysicsScene scene, Query query, Vector3 at, string limb) => query switch
    {
        Query.Ray => scene.Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out _, 2f),
        Query.AllHits => AllHits(scene.Physics, at + Vector3.UnitY, -Vector3.UnitY) == 1,
        Query.Overlap => Overlaps(scene.Physics, at, 0.02f) == 1,
        Query.Check => scene.Physics.CheckSphere(at, 0.02f),
        _ => TriggerMeets(scene, at, limb),
    };

    private static int AllHits(PhysicsWorld physics, Vector3 origin, Vector3 direction)
    {
        var hits = new List<RaycastHit>();
        physics.RaycastAll(origin, direction, hits, 2f);
        return hits.Count;
    }

    private static int Overlaps(PhysicsWorld physics, Vector3 centre, float radius)
    {
        var overlaps = new List<Collider>();
        physics.OverlapSphere(centre, radius, overlaps);
        return overlaps.Count;
    }

    private static bool TriggerMeets(PhysicsScene scene, Vector3 at, string limb)
    {
        var zone = scene.Entity("Zone", at);
        zone.AddComponent(new SphereCollider { Radius = 0.02f, IsTrigger = true });
        var reports = zone.AddComponent<TriggerRecorder>();
        scene.World.Step(scene.World.Time.FixedDeltaTime);
        // Gone at once, so that it poses nothing in the steps after.
        Lifecycle.DestroyNow(zone);
        return reports.Reports.Contains($"Enter {limb}");
    }

    /// <summary>
    /// A character: a posed body on its root and on some bones, bones in a tree (spine, head, two arms, two legs), and
    /// on each bone a piece offset from the bone that carries a collider on its own origin, one in five on the other
    /// layer, one in seven a wide trigger. Animated, a looping clip turns every bone and moves the hips and arms about.
    /// </summary>
    private static Entity Character(PhysicsScene scene, Random random, string name, List<Transform> bones, bool animated)
    {
        var root = scene.Entity(name, Place(random));
        root.Layer = CrowdLayer;
        root.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        var skeleton = new List<Entity>();
        var hips = Bone(scene, skeleton, root, "Hips", new Vector3(0f, 1f, 0f));
        var spine = Bone(scene, skeleton, hips, "Spine", new Vector3(0f, 0.4f, 0f));
        Bone(scene, skeleton, spine, "Head", new Vector3(0f, 0.5f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Bone(scene, skeleton, spine, $"Arm{side}", new Vector3(0.25f * side, 0.35f, 0f));
            Bone(scene, skeleton, arm, $"Forearm{side}", new Vector3(0.3f * side, 0f, 0f));
            var leg = Bone(scene, skeleton, hips, $"Leg{side}", new Vector3(0.12f * side, -0.1f, 0f));
            Bone(scene, skeleton, leg, $"Shin{side}", new Vector3(0f, -0.45f, 0f));
        }

        var number = 0;
        foreach (var bone in skeleton)
        {
            // A body of its own on some limbs, as a character that can fall apart into a ragdoll has.
            if (random.Next(2) == 0)
            {
                bone.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
            }

            bones.Add(bone.Transform);
            var piece = scene.Entity($"{bone.Name}.piece", Vector3.Zero, bone);
            piece.Transform.LocalPosition = Spread(random, 0.2f);
            piece.Layer = number++ % 5 == 4 ? OtherLayer : CrowdLayer;
            // A wide trigger on some, as a character's reach for its strikes: rays pass it, sphere queries meet it.
            piece.AddComponent(number % 7 == 3 ? new SphereCollider { Radius = 0.9f, IsTrigger = true } : random.Next(3) switch
            {
                0 => new SphereCollider { Radius = 0.08f + ((float)random.NextDouble() * 0.1f) },
                1 => new BoxCollider { Size = new Vector3(0.15f, 0.3f, 0.15f) },
                _ => (Collider)new CapsuleCollider { Radius = 0.07f, Height = 0.4f },
            });
        }

        if (animated)
        {
            var clip = new AnimationClip($"{name}.moves", 0.5f + (float)random.NextDouble());
            foreach (var bone in skeleton)
            {
                clip.Rotate(bone.Name, (0f, GameMath.Euler(Spread(random, 120f))), (clip.Length / 2f, GameMath.Euler(Spread(random, 120f))), (clip.Length, GameMath.Euler(Spread(random, 120f))));
                if (random.Next(3) == 0)
                {
                    var rest = bone.Transform.LocalPosition;
                    clip.Move(bone.Name, (0f, rest), (clip.Length / 3f, rest + Spread(random, 0.3f)), (clip.Length, rest + Spread(random, 0.3f)));
                }
            }

            // The crawl takes the hips far down and forward, the strike an arm far out: each a reach of its own.
            var hipsRest = hips.Transform.LocalPosition;
            var crawl = new AnimationClip($"{name}.crawl", 1f)
                .Move(hips.Name, (0f, hipsRest + new Vector3(0f, -0.6f, 0.3f)), (0.5f, hipsRest + new Vector3(0.2f, -0.75f, 0.8f)), (1f, hipsRest + new Vector3(0f, -0.6f, 0.3f)))
                .Rotate(spine.Name, (0f, GameMath.Euler(80f, 0f, 0f)), (1f, GameMath.Euler(60f, 0f, 0f)));
            var arm = skeleton.First(b => b.Name.EndsWith("Forearm1", StringComparison.Ordinal));
            var strike = new AnimationClip($"{name}.strike", 0.6f)
                .Move(arm.Name, (0f, arm.Transform.LocalPosition), (0.3f, arm.Transform.LocalPosition * 4f), (0.6f, arm.Transform.LocalPosition));
            var setup = new AnimationSetup(name);
            setup.AddLayer(new AnimationLayerSetup("Base")
            {
                States =
                [
                    new AnimationState("Moves", new ClipMotion(clip)) { Loop = true },
                    new AnimationState("Crawl", new ClipMotion(crawl)) { Loop = true },
                    new AnimationState("Strike", new ClipMotion(strike)) { Loop = false },
                ],
            });
            root.AddComponent<AnimationController>().Setup = setup;
        }

        return root;
    }

    private static Entity Bone(PhysicsScene scene, List<Entity> skeleton, Entity parent, string name, Vector3 offset)
    {
        var bone = scene.Entity($"{parent.Name}.{name}", Vector3.Zero, parent);
        bone.Layer = CrowdLayer;
        bone.Transform.LocalPosition = offset;
        skeleton.Add(bone);
        return bone;
    }

    private static void Disturb(Random random, List<Entity> crowd, List<Transform> bones, Change change, bool animated)
    {
        foreach (var root in crowd)
        {
            root.Transform.SetPositionAndRotation(root.Transform.Position + Spread(random, 0.6f), GameMath.Euler(0f, Spread(random, 180f).Y, 0f));
        }

        foreach (var controller in animated ? crowd.Select(root => root.GetComponent<AnimationController>()!) : [])
        {
            // Fades of every length, some cut short by the next (a strike that turns into a crawl, say).
            for (var fades = random.Next(3); fades > 0; fades--)
            {
                controller.CrossFadeSeconds(States[random.Next(States.Length)], random.Next(5) * 0.2f);
            }
        }

        foreach (var bone in bones)
        {
            if (!animated)
            {
                bone.LocalRotation = GameMath.Euler(Spread(random, 120f));
            }

            if (change >= Change.Offsets && random.Next(6) == 0)
            {
                bone.LocalPosition += Spread(random, 0.3f);
            }

            if (change >= Change.Scales && random.Next(10) == 0)
            {
                bone.LocalScale = Vector3.One * (0.5f + ((float)random.NextDouble() * 1.5f));
            }
        }

        if (change >= Change.Scales)
        {
            var root = crowd[random.Next(crowd.Count)];
            root.Transform.LocalScale = Vector3.One * (0.6f + (float)random.NextDouble());
        }

        if (change >= Change.Regrouping)
        {
            var bone = bones[random.Next(bones.Count)];
            var root = crowd[random.Next(crowd.Count)];
            if (!IsAbove(bone.Entity, root))
            {
                bone.Entity.SetParent(root, worldPositionStays: random.Next(2) == 0);
            }
        }
    }

    private static bool IsAbove(Entity entity, Entity below)
    {
        for (var up = below.Parent; up is not null; up = up.Parent)
        {
            if (up == entity)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every posed collider of the mask that the ray strikes within its reach, nearest first, then oldest first.</summary>
    private static List<RaycastHit> ReferenceHits(PhysicsWorld physics, Vector3 origin, Vector3 direction, float reach, int mask)
    {
        var along = Vector3.Normalize(direction);
        var hits = new List<RaycastHit>();
        foreach (var collider in physics.PosedColliders.Where(c => LayerTable.Contains(mask, c.Layer) && !c.IsTrigger))
        {
            var (position, orientation) = physics.PoseOf(collider);
            if (NarrowPhase.RayCast(collider.PosedShape!, orientation, position, origin, along, out var lambda, out var normal) && lambda <= reach)
            {
                hits.Add(new RaycastHit(origin + (along * lambda), normal, lambda, collider));
            }
        }

        return [.. hits.OrderBy(h => h.Distance).ThenBy(h => h.Collider.Id)];
    }

    private static List<Collider> ReferenceOverlaps(PhysicsWorld physics, Vector3 centre, float radius, int mask)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JVector at = centre;
        return physics.PosedColliders.Where(c => LayerTable.Contains(mask, c.Layer)).Where(collider =>
        {
            var (position, orientation) = physics.PoseOf(collider);
            return NarrowPhase.Overlap(sphere, collider.PosedShape!, JQuaternion.Identity, orientation, at, position);
        }).ToList();
    }

    private static Vector3 Place(Random random) => new(Spread(random, 6f).X, 0f, Spread(random, 6f).Z);

    private static Vector3 Spread(Random random, float half) =>
        new(Half(random, half), Half(random, half), Half(random, half));

    private static float Half(Random random, float half) => (((float)random.NextDouble() * 2f) - 1f) * half;
}
