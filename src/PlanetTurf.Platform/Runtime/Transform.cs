/*
 * Stores a pose relative to a parent and converts between local and world space by walking up the
 * parent chain. Setters of world values translate into local ones, which are the only stored
 * truth. Each change goes through Touch, which raises Version here and in all descendants, so the
 * cached world position and rotation are recomputed at their next read. SetParent keeps both ends
 * of the link consistent and then tells the SceneObject, whose active state depends on its parent.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Platform.Runtime;

/// <summary>
/// Position, rotation and scale relative to a parent, in the left-handed frame of the game: y up,
/// forward +z, right +x. World values are derived from the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // world values as of a version: read far more often than changed (every query, every steering step)
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    /// <summary>
    /// Version starts at 0, so -1 marks the cache as not yet filled.
    /// </summary>
    private int _worldPositionVersion = -1;
    private int _worldRotationVersion = -1;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A live view: code that re-parents or destroys children while looping must copy it first, as
    /// SceneObject does.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this transform or of an ancestor, for caches downstream.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Kept at unit length, so rounding from repeated products does not build up.
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    public Vector3 Position
    {
        get
        {
            // A root's local position is its world position, so no cache is needed.
            if (Parent is null)
            {
                return _localPosition;
            }

            if (_worldPositionVersion != Version)
            {
                _worldPosition = Parent.TransformPoint(_localPosition);
                _worldPositionVersion = Version;
            }

            return _worldPosition;
        }

        // World to local goes through the parent only, so the own rotation and scale do not matter
        // here.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }

            if (_worldRotationVersion != Version)
            {
                // The right factor applies first: the local rotation, then the parent's. The
                // row-vector matrices below are multiplied the other way round, local on the left.
                _worldRotation = Parent.Rotation * _localRotation;
                _worldRotationVersion = Version;
            }

            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, assuming no skew (the game only scales uniformly).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // The current up axis serves as the hint that settles the roll around the new direction.
        set => Rotation = MathUtil.LookRotation(value, Up);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Multiplying on the left applies the shortest turn in world space, after the current
        // rotation.
        set => Rotation = MathUtil.FromToRotation(Right, value) * Rotation;
    }

    /// <summary>Setting up turns by the shortest rotation from the current up axis.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Up, value) * Rotation;
    }

    /// <summary>Row-vector matrix: local point times this gives the world point.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale, yields identity.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Scale, then rotate, then move, then repeat in the parent. With scale 2, no rotation and
    /// position (5,0,0), local (1,0,0) becomes (7,0,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse, outermost parent first: (7,0,0) minus (5,0,0), divided by
    /// 2, gives (1,0,0) again. It divides by the scale, so each axis must be non-zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        return Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation)) / _localScale;
    }

    /// <summary>
    /// Uses rotation only, so position and scale have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target at the own position gives no direction, so the rotation stays as it is.
        if (dir.LengthSquared() > 0f)
        {
            Rotation = MathUtil.LookRotation(dir, worldUp);
        }
    }

    /// <summary>
    /// The axis is in world space, because the new turn is multiplied on the left; it must not be
    /// zero, as it is normalized.
    /// </summary>
    public void Rotate(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad) * Rotation;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Looks at direct children only and returns the first with that name, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Re-parents; with keepWorld the world pose is preserved, else the local values are kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == this)
        {
            throw new InvalidOperationException("A transform cannot be its own parent");
        }

        // The world pose must be read before the link changes, while it still comes from the old
        // parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        // Appended last, so setting the same parent again moves this transform to the end of its
        // siblings.
        parent?._children.Add(this);
        if (keepWorld)
        {
            // The setters now convert through the new parent. Scale is divided per axis: world
            // scale 2 under a parent of scale 4 becomes 0.5 locally.
            Position = pos;
            Rotation = rot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = scale / parentScale;
        }

        // Needed even with keepWorld, since _localScale was written directly; without it, children
        // would keep stale world values.
        Touch();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Visits the whole subtree, so moving a transform costs more the more descendants it has.
    /// </summary>
    private void Touch()
    {
        Version++;
        foreach (var child in _children)
        {
            child.Touch();
        }
    }
}
