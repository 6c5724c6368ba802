/*
 * Stores position, rotation and scale relative to a parent, together with the parent and child
 * links that form the hierarchy. World values are not cached: each read walks up the parents, so a
 * moved parent shows in its children at once, at a cost that grows with depth. SetParent keeps the
 * links, the scenes' root lists and the activation state in step. Only root objects sit in a
 * scene's list; a child finds its scene through Root.
 */
using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>Local placement of an object relative to its parent, and the world matrix built from it.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform _parent;
    private Vector3 _localPosition;
    /// <summary>
    /// The default quaternion and scale are all zeros, which would collapse the local matrix, so
    /// both need a neutral start value.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        Owner = owner;
    }

    /// <summary>Used only by subclasses that are created before their object (rect transforms).</summary>
    protected Transform()
    {
    }

    internal GameObject Owner { get; set; }

    public Transform Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied Z, X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => _localRotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost matrix applies first: scale, rotation, then translation. With
    /// scale 2 and position 10 on x and no rotation, a point at x = 1 lands at 1 * 2 + 10 = 12.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world (row vectors, System.Numerics convention: v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// The local position is measured in the parent's space, so the parent's matrix is used, and
    /// this object's own rotation and scale play no part.
    /// </summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Hamilton products apply the right-hand rotation first: the local rotation, then the parent's.
        get => _parent == null ? _localRotation : _parent.Rotation * _localRotation;
        // The getter puts the parent's rotation on the left, so its inverse must also go on the
        // left to cancel it.
        set => _localRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>
    /// Multiplies per axis and ignores rotation, so under a rotated parent with unequal scales it
    /// cannot express the skew that the world matrix holds.
    /// </summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            return;
        }

        _parent._children.Remove(this);
        // Clamped after the removal, so the index counts among the other siblings. With three
        // children, int.MaxValue becomes 2, the last place.
        index = Math.Clamp(index, 0, _parent._children.Count);
        _parent._children.Insert(index, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A copy, so that activation and destruction can walk the children while callbacks re-parent
    /// or destroy them.
    /// </summary>
    internal List<Transform> ChildrenSnapshot() => new(_children);

    /// <summary>
    /// This is the live list; changing the children during a foreach over it throws.
    /// </summary>
    public IEnumerable<Transform> Children => _children;

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public Transform Find(string path)
    {
        var t = this;
        // Each step takes the first child with the matching name and does not go back: if the
        // first "Panel" has no "Title", a second "Panel" is not tried.
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in t._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    /// <summary>Finds a descendant with this name at any depth, depth first.</summary>
    public Transform FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }

            // The whole subtree of one child is searched before the next child's name, so a deep
            // match can win over a shallower one further on.
            var d = c.FindDeep(name);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept,
    /// otherwise the local placement is kept. A null parent moves the object to the root of the active scene.
    /// </summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // Also catches parenting to itself. It runs before anything changes, so the hierarchy is
        // intact when it throws.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("Cannot parent a transform under its own descendant.");
            }
        }

        // These values are read through the old parent chain, so they must be taken before the
        // links change.
        bool wasActive = GameObject.ActiveInHierarchy;
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        var oldScene = Root.GameObject._scene;

        if (_parent != null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            GameObject._scene?.RemoveRoot(GameObject);
            GameObject._scene = null;
        }

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            // A child taken out from under a persistent object stays in the persistent scene; the
            // active scene is used only when the old root had none.
            var scene = oldScene ?? EngineRuntime.Current.Scenes.ActiveScene;
            scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            // The setters convert through the new parent, so _parent must already be set.
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent == null ? Vector3.One : parent.LossyScale;
            // World scale 6 under a parent scale of 2 gives a local scale of 3. On an axis where
            // the parent's scale is zero, the world scale is kept to avoid dividing by zero.
            _localScale = new Vector3(
                ps.X == 0 ? worldScale.X : worldScale.X / ps.X,
                ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y,
                ps.Z == 0 ? worldScale.Z : worldScale.Z / ps.Z);
        }

        OnParentChanged();
        bool nowActive = GameObject.ActiveInHierarchy;
        // Components hear of the move only if it flipped their state, such as from a hidden panel
        // to a visible one.
        if (wasActive != nowActive && GameObject.ActiveSelf)
        {
            GameObject.PropagateActivation(nowActive);
        }
    }

    protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// Unlike SetParent(null), this adds the object to no scene and sends no activation change.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }
}
