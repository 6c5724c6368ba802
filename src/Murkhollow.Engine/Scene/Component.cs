/*
 * Ties a piece of behaviour to one GameObject and tracks whether it has been destroyed. The owner
 * calls AttachTo before it lists the component or sends it activation changes, and the lookup
 * methods simply forward to that owner. Destroy queues the component with the runtime, while
 * DestroyNow does the removal.
 */
namespace Murkhollow.Engine;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject _gameObject;
    private bool _destroyed;

    public GameObject GameObject => _gameObject;

    public Transform Transform => _gameObject?.Transform;

    public string Name => _gameObject?.Name;

    public bool IsDestroyed => _destroyed;

    internal void AttachTo(GameObject go) => _gameObject = go;

    public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);

    public T GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

    /// <summary>Called when the object's active-in-hierarchy state flips.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    /// <summary>
    /// Shrinks the owner's component list, so a caller walking that list must walk a copy.
    /// Behaviour calls this base method last, after OnDisable and OnDestroy have run.
    /// </summary>
    internal virtual void DestroyNow(bool wasActive)
    {
        _destroyed = true;
        _gameObject.RemoveComponent(this);
    }

    /// <summary>Destroys only this component at the end of the frame.</summary>
    public static void Destroy(Component c)
    {
        if (c != null && !c._destroyed)
        {
            EngineRuntime.Current.QueueDestroy(c);
        }
    }

    internal void MarkDestroyedFlag() => _destroyed = true;
}
