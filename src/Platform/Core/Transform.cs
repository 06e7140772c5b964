using System.Numerics;

namespace Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent-child tree.
/// Axes: +x right, +y up, +z forward. World values are derived from the local ones on demand.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPositionRaw(value);
    }

    /// <summary>Sets the local position without any layout rule of a derived transform.</summary>
    protected void SetLocalPositionRaw(Vector3 value)
    {
        _localPosition = value;
        MarkDirty();
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (about z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The world scale, ignoring shear from rotated parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so its forward axis points at target, its up axis toward worldUp.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp) => Rotation = MathUtil.LookRotation(target - Position, worldUp);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves the transform under a new parent (or to the scene root); with worldPositionStays the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var t = parent; t is not null; t = t._parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent!.Name}\"");
            }
        }

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        var world = World.Current;
        if (_parent is null)
        {
            world.Scenes.RemoveRoot(SceneObject);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = parent;
        if (parent is null)
        {
            world.Scenes.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
            if (parent.SceneObject.IsPrototype && !SceneObject.IsPrototype)
            {
                SceneObject.MarkPrototype(parent.SceneObject.SourceTemplate!);
            }
            else if (parent.SceneObject.Staged)
            {
                SceneObject.Staged = true;
            }
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            MarkDirty();
            SetLocalPositionRaw(parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition));
        }
        else
        {
            MarkDirty();
        }

        OnParentChanged(worldPositionStays);
        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Position among the parent's children (or the scene's roots): lower draws first.</summary>
    public int GetSiblingIndex() => _parent is null ? World.Current.Scenes.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            World.Current.Scenes.SetRootIndex(SceneObject, index);
            return;
        }

        var siblings = _parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first child with that name, or none.</summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].Name == name)
            {
                return _children[i];
            }
        }

        return null;
    }

    /// <summary>True when this is other or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void DetachForDestroy()
    {
        if (_parent is null)
        {
            World.Current.Scenes.RemoveRoot(SceneObject);
        }
        else
        {
            _parent._children.Remove(this);
            _parent.OnSiblingOrderChanged();
            _parent = null;
        }
    }

    /// <summary>Marks this transform and its descendants as moved.</summary>
    protected void MarkDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    /// <summary>Called after the parent changed; UI rectangles recompute their layout here.</summary>
    /// <param name="worldPositionStays">Whether the world placement was kept rather than the local one.</param>
    protected virtual void OnParentChanged(bool worldPositionStays)
    {
    }

    /// <summary>Called after the order of this transform's children changed.</summary>
    protected virtual void OnSiblingOrderChanged()
    {
    }
}
