using System.Numerics;

namespace DisasterDash.Platform.Core;

/// <summary>
/// Position, rotation (degrees, counter-clockwise) and scale of a game object relative to its parent,
/// and the object's place in the hierarchy. World values are composed from the parent chain when asked
/// for, and the world matrix is kept until this transform or one above it changes.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most transforms never have one.
    private static readonly List<Transform> NoChildren = [];
    private List<Transform>? _children;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    // The world matrix as last composed. While it is valid so are the parents' (composing it composed
    // theirs), so a change marks the transforms below it only down to the first one already stale.
    private Matrix3x2 _world;
    private bool _worldValid;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children?.Count ?? 0;

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    /// <summary>Rotation about the view axis in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Invalidate(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>This transform's position among its parent's children (0 for a root).</summary>
    public int SiblingIndex => Parent is null ? 0 : Parent.ChildList.IndexOf(this);

    /// <summary>Moves this to the end of its parent's children (drawn last, over its siblings).</summary>
    public void SetAsLastSibling()
    {
        if (Parent?._children is not { } siblings || siblings[^1] == this)
            return;
        siblings.Remove(this);
        siblings.Add(this);
    }

    /// <summary>Moves this to the front of its parent's children (first in a list, drawn under its siblings).</summary>
    public void SetAsFirstSibling()
    {
        if (Parent?._children is not { } siblings || siblings[0] == this)
            return;
        siblings.Remove(this);
        siblings.Insert(0, this);
    }

    /// <summary>The local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldValid)
                return _world;
            Matrix3x2 local = Matrix3x2.CreateScale(_localScale)
                * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(_localPosition);
            _world = Parent is null ? local : local * Parent.LocalToWorld;
            _worldValid = true;
            return _world;
        }
    }

    private void Invalidate()
    {
        if (!_worldValid)
            return;
        _worldValid = false;
        if (_children is not { } children)
            return;
        for (int i = 0; i < children.Count; i++)
            children[i].Invalidate();
    }

    public Vector2 Position
    {
        get => Parent is null ? _localPosition : Vector2.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(Parent.LocalToWorld, out Matrix3x2 inverse);
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    /// <summary>World rotation in degrees (the sum down the chain).</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : _localRotation + Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale as the product of local scales down the chain (rotation ignored).</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out Matrix3x2 inverse);
        return Vector2.Transform(world, inverse);
    }

    public void Translate(Vector2 delta) => LocalPosition = _localPosition + delta;

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (Range part in path.AsSpan().Split('/'))
        {
            string name = path[part];
            Transform? next = null;
            foreach (Transform child in current.ChildList)
            {
                if (child.GameObject.Name == name)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Re-parents; with keepWorld the world position, rotation and scale stay as they were.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
        }
        Vector2 worldPos = Position;
        float worldRot = Rotation;
        Vector2 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?._children?.Remove(this);
        Parent = parent;
        if (parent is not null)
            (parent._children ??= []).Add(this);
        Invalidate();
        if (keepWorld)
        {
            Vector2 parentScale = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
            Rotation = worldRot;
            Position = worldPos;
        }
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Makes room for <paramref name="count"/> children at once (a copy knows how many it gets).</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0)
            (_children ??= new List<Transform>(count)).EnsureCapacity(count);
    }

    /// <summary>The children in order, to read only (a transform without children shares one empty list).</summary>
    internal List<Transform> ChildList => _children ?? NoChildren;

    public override string ToString() => $"{GameObject.Name} @ {Position}";
}
