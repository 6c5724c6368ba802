namespace Murkhollow.Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a transform and a list of components.
/// Objects belong to a scene unless they were marked to survive scene loads.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool _destroyed;
    internal Scene _scene;

    public GameObject(string name = "GameObject", Transform parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        AddComponentInternal(Transform);
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            EngineRuntime.Current.Scenes.AttachToCreationScene(this);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>A layer number from 0 to 31; cameras and raycasts may filter on it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !_destroyed && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);

    public bool IsDestroyed => _destroyed;

    public Scene Scene => Transform.Root.GameObject._scene;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            PropagateActivation(nowActive);
        }
    }

    internal void PropagateActivation(bool nowActive)
    {
        // Components of this object first, then the children that are themselves active.
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].OnHierarchyActiveChanged(nowActive);
        }

        var children = Transform.ChildrenSnapshot();
        foreach (var child in children)
        {
            if (child.GameObject._activeSelf)
            {
                child.GameObject.PropagateActivation(nowActive);
            }
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInternal(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type);
        AddComponentInternal(c);
        return c;
    }

    internal void AddComponentInternal(Component c)
    {
        c.AttachTo(this);
        _components.Add(c);
        if (ActiveInHierarchy)
        {
            c.OnHierarchyActiveChanged(true);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Components of this object and its descendants, depth first in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in go._components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            Collect(go.Transform.GetChild(i).GameObject, list, includeInactive);
        }
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Destroys the object, its children and their components at the end of the frame.</summary>
    public static void Destroy(GameObject go)
    {
        if (go != null && !go._destroyed)
        {
            EngineRuntime.Current.QueueDestroy(go);
        }
    }

    /// <summary>Destroys the object at once (used by scene unloads and tests).</summary>
    public static void DestroyImmediate(GameObject go)
    {
        if (go == null || go._destroyed)
        {
            return;
        }

        foreach (var child in go.Transform.ChildrenSnapshot())
        {
            DestroyImmediate(child.GameObject);
        }

        bool wasActive = go.ActiveInHierarchy;
        foreach (var c in go._components.ToArray())
        {
            c.DestroyNow(wasActive);
        }

        go._destroyed = true;
        go.Transform.DetachFromParentForDestroy();
        go._scene?.RemoveRoot(go);
        go._scene = null;
    }

    /// <summary>Moves a root object out of its scene so that scene unloads leave it alone.</summary>
    public static void DontDestroyOnLoad(GameObject go) => EngineRuntime.Current.Scenes.MoveToPersistent(go.Transform.Root.GameObject);

    /// <summary>The first active object with this name, searching every loaded scene.</summary>
    public static GameObject Find(string name) => EngineRuntime.Current.Scenes.FindObject(name);

    /// <summary>Creates a copy of a template under a parent.</summary>
    public static GameObject Instantiate(Prefab template, Transform parent = null, bool worldPositionStays = false)
    {
        var go = template.Create();
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays);
        }

        return go;
    }

    public override string ToString() => Name;
}
