using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Position, rotation (degrees about z, counter-clockwise in the y-up world) and scale of an object,
/// relative to its parent. World values are derived and cached; changing a transform marks its
/// whole subtree dirty and bumps <see cref="WorldVersion"/>, which the physics bridge reads to
/// teleport bodies whose transform was moved by someone else.
/// Children keep their order: later siblings draw on top.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();

    private bool _dirty = true;
    private Matrix3x2 _localToWorld = Matrix3x2.Identity;
    private float _worldZ, _worldRotation;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Bumped every time this transform's world pose may have changed.</summary>
    public int WorldVersion { get; private set; }

    /// <summary>The physics world that has a body or collider following this transform; told when the
    /// pose (or the object's layer) changes, so that it only looks for moved bodies when something moved.</summary>
    internal PhysicsWorld2D? _physicsWatcher;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>Rotation relative to the parent in degrees (counter-clockwise).</summary>
    public float localRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>The local rotation as euler angles (only z is used).</summary>
    public Vector3 localEulerAngles { get => new(0, 0, _localRotation); set => localRotation = value.Z; }
    public Vector3 eulerAngles { get => new(0, 0, rotation); set => rotation = value.Z; }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get { Refresh(); return new Vector3(_localToWorld.Translation, _worldZ); }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            var p = _parent;
            p.Refresh();
            Matrix3x2.Invert(p._localToWorld, out var inv);
            var l = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(l, value.Z - p._worldZ);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    /// <summary>World scale (product of the scales up the hierarchy).</summary>
    public Vector3 lossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix3x2 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Vector3 right { get { var r = rotation * Mathf.Deg2Rad; return new Vector3(MathF.Cos(r), MathF.Sin(r), 0); } }
    public Vector3 up { get { var r = rotation * Mathf.Deg2Rad; return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0); } }

    public Vector3 TransformPoint(Vector3 local) { Refresh(); return new Vector3(Vector2.Transform(new Vector2(local.X, local.Y), _localToWorld), _worldZ + local.Z); }
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Matrix3x2.Invert(_localToWorld, out var inv);
        return new Vector3(Vector2.Transform(new Vector2(world.X, world.Y), inv), world.Z - _worldZ);
    }
    public Vector3 TransformDirection(Vector3 dir)
    {
        var r = rotation * Mathf.Deg2Rad; float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c, dir.Z);
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is
    /// kept (local values recomputed); without it the local values are kept. The object joins the
    /// parent's scene and takes the last sibling slot.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'");
        Vector3 wp = default, ws = default; float wr = 0;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else go.scene?.RemoveRoot(go);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            go.SetSceneRecursive(newParent.gameObject.scene);
        }
        else go.scene?.AddRoot(go);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localRotation = newParent == null ? wr : wr - newParent.rotation;
            MarkDirty();
            position = wp;
        }
        else MarkDirty();
        go.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return gameObject.scene?.RootIndex(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        HitStamp.Bump();
        if (_parent == null) { gameObject.scene?.MoveRoot(gameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "/"-separated path of child names; null when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        _dirty = true;
        WorldVersion++;
        _physicsWatcher?.OnWatchedChange();
        var kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Hook for transforms that derive layout from their pose (rect transforms).</summary>
    protected virtual void OnTransformChanged() { }

    private void Refresh()
    {
        if (!_dirty) return;
        var r = _localRotation * Mathf.Deg2Rad;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y) * Matrix3x2.CreateRotation(r) *
                    Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent == null)
        {
            _localToWorld = local; _worldZ = _localPosition.Z; _worldRotation = _localRotation; _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
            _worldZ = _parent._worldZ + _localPosition.Z;
            _worldRotation = _parent._worldRotation + _localRotation;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }
}
