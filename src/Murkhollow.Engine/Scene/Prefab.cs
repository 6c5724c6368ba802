namespace Murkhollow.Engine;

/// <summary>
/// An object template: a named recipe that builds a fresh object hierarchy each time it is instantiated.
/// Templates are registered by the composition root and found by asset path through the asset layer.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the hierarchy. Its root is placed in the active scene at the root.</summary>
    public GameObject Create()
    {
        var go = _build();
        if (string.IsNullOrEmpty(go.Name) || go.Name == "GameObject")
        {
            go.Name = Name;
        }

        return go;
    }
}
