/*
 * Sets up a World with its own PhysicsWorld and log for one test, and builds entities in the
 * active scene. The builders go through Entity, then add a collider, and for dynamic bodies a Body
 * as well. Tests adjust what they get back, for example making a body kinematic, before they step
 * World. Disposing the scene disposes the World.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>A World with physics and a captured log, and builders for the entities the physics tests use.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(int substeps = 4, bool multiThreaded = true)
    {
        // Log already exists here, because property initialisers run before the constructor body.
        World = new World(new WorldOptions { LogSinks = [Log] });
        Physics = World.Provide(new PhysicsWorld(substeps, multiThreaded));
    }

    public World World { get; }

    public PhysicsWorld Physics { get; }

    public CaptureLogSink Log { get; } = new();

    /// <summary>
    /// Counts entries at exactly Warning level, so errors are not included.
    /// </summary>
    public int Warnings => Log.Entries.Count(e => e.Level == LogLevel.Warning);

    public Entity Entity(string name, Vector3 position, Entity? parent = null)
    {
        var entity = World.Scenes.Active.CreateEntity(name, parent);
        // Set after parenting, so position is in world space even under a parent.
        entity.Transform.Position = position;
        return entity;
    }

    /// <summary>A static box whose top face is at y = 0.</summary>
    public BoxCollider Ground(float size = 40f)
    {
        // The box is 1 m tall and centred at -0.5, which puts its top at 0.
        var box = Entity("Ground", new Vector3(0f, -0.5f, 0f)).AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var entity = Entity(name, position);
        entity.Layer = layer;
        var box = entity.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public Body DynamicSphere(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var entity = Entity(name, position);
        entity.AddComponent<SphereCollider>().Radius = radius;
        var body = entity.AddComponent<Body>();
        body.Mass = mass;
        return body;
    }

    public Body DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var entity = Entity(name, position);
        entity.AddComponent<BoxCollider>().Size = size;
        var body = entity.AddComponent<Body>();
        body.Mass = mass;
        return body;
    }

    public void Dispose() => World.Dispose();
}
