using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Conversions between System.Numerics and Jitter2's single-precision types. Both are plain
/// x,y,z(,w) floats in the same order, so a reinterpretation is exact and free.
/// </summary>
internal static class JX
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => Unsafe.As<Quaternion, JQuaternion>(ref q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref q);

    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));

    static JX()
    {
        if (Jitter2.Precision.IsDoublePrecision)
            throw new InvalidOperationException("Jitter2 was built with double precision; the physics layer expects single precision.");
    }
}

/// <summary>A Jitter shape that knows the collider it stands for (the tree and the filters hand us shapes).</summary>
internal interface IColliderShape
{
    Collider owner { get; }
}

internal sealed class BoxProxy : BoxShape, IColliderShape
{
    public Collider owner { get; }
    public BoxProxy(Collider owner, JVector size) : base(size) { this.owner = owner; }
}

internal sealed class SphereProxy : SphereShape, IColliderShape
{
    public Collider owner { get; }
    public SphereProxy(Collider owner, float radius) : base(radius) { this.owner = owner; }
}

internal sealed class CapsuleProxy : CapsuleShape, IColliderShape
{
    public Collider owner { get; }
    public CapsuleProxy(Collider owner, float radius, float length) : base(radius, length) { this.owner = owner; }
}

/// <summary>Places a collider's shape inside a body's frame: offset from a rigid body, or a capsule's axis.</summary>
internal sealed class OffsetProxy : TransformedShape, IColliderShape
{
    public Collider owner { get; }
    public OffsetProxy(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) { this.owner = owner; }
}

/// <summary>Collects the colliders whose tree boxes a query touches, without boxing or allocating.</summary>
internal struct ColliderSink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    public List<Collider> list;
    public void Add(in IDynamicTreeProxy item)
    {
        if (item is IColliderShape s) list.Add(s.owner);
    }
}
