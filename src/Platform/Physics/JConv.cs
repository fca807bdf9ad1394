/*
 * Carries vectors and rotations between the engine's System.Numerics types and Jitter2's, J going
 * in and N coming back.
 */
namespace Tumbleyard.Platform.Physics;

using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

/// <summary>Conversions between System.Numerics and Jitter2 maths types (same memory layout).</summary>
internal static class JConv
{
    /// <summary>
    /// Reinterprets the parameter's own copy, so both structs must keep three floats in the same
    /// order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 N(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);
    /// <summary>
    /// Built by component, so field order in memory doesn't matter.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.J());
}
