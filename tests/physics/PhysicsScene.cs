using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Tests.Physics;

/// <summary>Builds small physics scenes for the tests: a headless host at 50 frames per second (one physics step a
/// frame), a shared callback journal, and helpers that make bodies and colliders.</summary>
public sealed class PhysicsScene
{
    public PhysicsScene(Action<PhysicsScene> build, int seed = 1)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed }, options: new HeadlessOptions { FrameRate = 50 });
        Host.World.Scenes.Register("Physics", _ => build(this));
        Host.Start("Physics");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PhysicsWorld Physics => PhysicsWorld.Of(World);
    public List<string> Journal { get; } = new();

    public GameObject Object(string name, Vector3 position, Transform? parent = null, int layer = 0)
    {
        var go = World.CreateObject(name, parent);
        go.Transform.Position = position;
        go.Layer = layer;
        return go;
    }

    public ContactRecorder Record(GameObject go)
    {
        var recorder = go.AddComponent<ContactRecorder>();
        recorder.Journal = Journal;
        return recorder;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var collider = Object(name, position, parent, layer).AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>A dynamic sphere of radius 0.5 with a recorder.</summary>
    public Rigidbody Ball(string name, Vector3 position, int layer = 0)
    {
        var go = Object(name, position, layer: layer);
        go.AddComponent<SphereCollider>();
        Record(go);
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public BoxCollider Floor(int layer = 0) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer);

    public void Steps(int count) => Host.Step(count);
}
