/*
 * Builds the small objects the physics tests share. Each method makes a GameObject with its layer
 * and position and gives it a collider; Ball, Capsule and Crate add a Rigidbody and return that,
 * while Ground and Box add none and stay static. No host is passed in, and the tests create their
 * HeadlessHost before calling any of these.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a ground slab, boxes, balls and capsules.</summary>
internal static class PhysicsFixture
{
    public const int GroundLayer = 11;

    /// <summary>A 100 × 1 × 100 slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(int layer = GroundLayer)
    {
        var go = new GameObject("ground") { Layer = layer };
        // The centre lies half the slab's height of 1 below zero, so a resting ball's centre
        // height equals its radius.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(100f, 1f, 100f);
        return box;
    }

    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, int layer = 0, string name = "ball")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        // The body comes last, when the collider already has its position and radius.
        return go.AddComponent<Rigidbody>();
    }

    public static Rigidbody Capsule(Vector3 position, float radius = 0.5f, float height = 2f, int layer = 0)
    {
        var go = new GameObject("capsule") { Layer = layer };
        go.Transform.Position = position;
        CapsuleCollider c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return go.AddComponent<Rigidbody>();
    }

    public static Rigidbody Crate(Vector3 position, Vector3 size, int layer = 0)
    {
        BoxCollider box = Box(position, size, layer, "crate");
        return box.GameObject.AddComponent<Rigidbody>();
    }
}
