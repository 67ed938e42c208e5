/*
 * Computes where a scene object lies from its local position, rotation and scale. Only local
 * values are stored; matrices, world position and world rotation are worked out on each read by
 * climbing the Parent chain, so moving an ancestor needs no update below it. Sibling and child
 * calls are passed on to the owning SceneObject, which holds the tree.
 */
using System.Numerics;

namespace Vialora.Platform.Scene;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of a scene object in its parent's space.
/// y grows upward.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotationZ;

    internal Transform(SceneObject owner) => GameObject = owner;

    public SceneObject GameObject { get; }
    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Local z rotation in degrees, kept in [0, 360).</summary>
    public float LocalRotationZ
    {
        get => _localRotationZ;
        set
        {
            // The remainder keeps the sign of the value, hence the correction: -90 becomes 270,
            // and 725 becomes 5.
            var v = value % 360f;
            if (v < 0) v += 360f;
            _localRotationZ = v;
        }
    }

    /// <summary>This object's space to its parent's space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            // Scale applies first, then rotation, then the offset. With scale 2, rotation 90 and
            // position (10, 0), the point (1, 0) goes to (2, 0), then (0, 2), then (10, 2).
            var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
            if (_localRotationZ != 0) m *= Matrix3x2.CreateRotation(_localRotationZ * (MathF.PI / 180f));
            m.M31 = m.M31 + _localPosition.X;
            m.M32 = m.M32 + _localPosition.Y;
            return m;
        }
    }

    /// <summary>This object's space to world (canvas) space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            // Vectors are rows here, so the nearest matrix stands on the left and each ancestor is
            // multiplied on the right; the reverse order would misplace children of rotated or
            // scaled parents.
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector3 Position
    {
        get
        {
            var p = Parent;
            if (p == null) return _localPosition;
            // The parent's matrix is used, not this object's, as the local position is already in
            // the parent's space. Z passes through without the ancestors' Z.
            var w = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), p.WorldMatrix);
            return new Vector3(w, _localPosition.Z);
        }
        set
        {
            var p = Parent;
            if (p == null) { _localPosition = value; return; }
            Matrix3x2.Invert(p.WorldMatrix, out var inv);
            var l = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            _localPosition = new Vector3(l, value.Z);
        }
    }

    /// <summary>World z rotation in degrees.</summary>
    public float RotationZ
    {
        get
        {
            var r = 0f;
            // Adds the angles up to the root, then wraps: 350 under a parent at 20 gives 10.
            for (Transform? t = this; t != null; t = t.Parent) r += t._localRotationZ;
            return r % 360f;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public int ChildCount => GameObject.Children.Count;
    public Transform GetChild(int i) => GameObject.Children[i].Transform;
    /// <summary>
    /// SceneObject clamps the index to the end of the sibling list.
    /// </summary>
    public void SetAsLastSibling() => GameObject.SetSiblingIndex(int.MaxValue);
    public void SetSiblingIndex(int index) => GameObject.SetSiblingIndex(index);
    public int GetSiblingIndex() => GameObject.SiblingIndex;
}
