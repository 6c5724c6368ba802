/*
 * Keeps the list of loaded scenes, the active one and a persistent one that scene unloads do not
 * touch. Async requests wait in a queue that Tick works through, while LoadScene builds at once;
 * both end in Build, which runs the registered builder. While a builder runs, _creationScene
 * points at its scene, so root objects constructed by it land there. Unload destroys a scene's
 * roots and makes sure that some scene is active afterwards.
 */
namespace Murkhollow.Engine;

/// <summary>
/// Scenes registered by name with a builder that fills them; loaded and unloaded additively over frames.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<Scene> _scenes = new();
    private readonly List<PendingOperation> _pending = new();
    /// <summary>
    /// Kept out of _scenes, so UnloadAll, GetSceneByName and SetActiveScene do not see it.
    /// FindObject and DestroyEverything have to include it explicitly.
    /// </summary>
    private readonly Scene _persistent;
    private Scene _active;
    /// <summary>
    /// Null except while a builder runs; AttachToCreationScene then falls back to the active scene.
    /// </summary>
    private Scene _creationScene;
    /// <summary>
    /// Handle 0 belongs to the persistent scene and 1 to the first untitled one, so the first scene
    /// built gets 2. Loading the same name again takes a new handle.
    /// </summary>
    private int _nextHandle = 1;

    internal SceneManager()
    {
        _persistent = new Scene(PersistentSceneName, 0) { IsLoaded = true };
        // An untitled scene is active before anything is loaded, so objects always have a home.
        var untitled = new Scene("untitled", _nextHandle++) { IsLoaded = true };
        _scenes.Add(untitled);
        _active = untitled;
    }

    public Scene ActiveScene => _active;

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public Scene PersistentScene => _persistent;

    public int SceneCount => _scenes.Count;

    /// <summary>Registers the builder that fills a scene with its objects when it is loaded.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene GetSceneByName(string name)
    {
        // With the same name loaded twice, the one loaded earlier is returned.
        foreach (var s in _scenes)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        // A scene still being built is already in _scenes but not yet loaded, so its own builder
        // cannot make it active.
        if (scene == null || !scene.IsLoaded || !_scenes.Contains(scene))
        {
            return false;
        }

        _active = scene;
        return true;
    }

    /// <summary>Starts loading a scene. The builder runs on a later frame; the operation then reports done.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_builders.ContainsKey(name))
        {
            EngineConsole.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }

        var op = new AsyncOperation();
        _pending.Add(new PendingOperation { Name = name, Operation = op, Mode = mode, Load = true });
        return op;
    }

    /// <summary>Loads a scene at once, used by tests and the start of the host.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        // Checked before UnloadAll, so an unknown name leaves the current scenes in place.
        if (!_builders.ContainsKey(name))
        {
            EngineConsole.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }

        if (mode == LoadSceneMode.Single)
        {
            UnloadAll();
        }

        return Build(name);
    }

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null)
        {
            return null;
        }

        var op = new AsyncOperation();
        // The scene is fixed at request time, so a scene of the same name loaded later is not the
        // one unloaded.
        _pending.Add(new PendingOperation { Name = name, Operation = op, Load = false, Scene = scene });
        return op;
    }

    /// <summary>Advances the operations in flight. A load takes two frames: preparing, then building.</summary>
    internal void Tick()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // The loop removes entries, and builders or OnDestroy methods may queue new ones. Walking
        // a copy allows both, and new requests wait for the next Tick.
        var snapshot = _pending.ToArray();
        foreach (var p in snapshot)
        {
            p.Frames++;
            if (p.Load)
            {
                // Only loads wait here; an unload completes on its first Tick.
                if (p.Frames == 1)
                {
                    p.Operation.Progress = 0.5f;
                    continue;
                }

                if (p.Mode == LoadSceneMode.Single)
                {
                    UnloadAll();
                }

                Build(p.Name);
            }
            else
            {
                Unload(p.Scene);
            }

            _pending.Remove(p);
            // Reached even when the builder threw, because Build logs the exception instead of
            // passing it on.
            p.Operation.Finish();
        }
    }

    private Scene Build(string name)
    {
        var scene = new Scene(name, _nextHandle++);
        _scenes.Add(scene);
        // Saved so that a builder which itself calls LoadScene gets its own scene back as the
        // creation scene afterwards.
        var previous = _creationScene;
        _creationScene = scene;
        try
        {
            _builders[name](scene);
        }
        catch (Exception ex)
        {
            EngineConsole.LogException(ex);
        }
        finally
        {
            _creationScene = previous;
        }

        scene.IsLoaded = true;
        return scene;
    }

    private void Unload(Scene scene)
    {
        // The scene may already be gone, for instance after two queued unloads of it; the second
        // then does nothing.
        if (!_scenes.Contains(scene))
        {
            return;
        }

        // DestroyImmediate takes each object out of this same root list, hence the copy.
        foreach (var go in scene.RootObjects.ToArray())
        {
            GameObject.DestroyImmediate(go);
        }

        scene.IsLoaded = false;
        scene.IsValid = false;
        _scenes.Remove(scene);
        if (_active == scene)
        {
            // Falls back to the most recently added scene: with A, B and C loaded and C active,
            // unloading C makes B active.
            _active = _scenes.Count > 0 ? _scenes[^1] : null;
            if (_active == null)
            {
                var untitled = new Scene("untitled", _nextHandle++) { IsLoaded = true };
                _scenes.Add(untitled);
                _active = untitled;
            }
        }
    }

    private void UnloadAll()
    {
        // Unloading the last scene adds a new untitled one to the list. It is not in this copy, so
        // the loop does not unload it as well.
        foreach (var s in _scenes.ToArray())
        {
            Unload(s);
        }
    }

    internal void AttachToCreationScene(GameObject go) => (_creationScene ?? _active).AddRoot(go);

    internal void MoveToPersistent(GameObject root)
    {
        if (root._scene == _persistent)
        {
            return;
        }

        root._scene?.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    internal GameObject FindObject(string name)
    {
        // Loaded scenes are searched in load order and the persistent scene last, each root before
        // its descendants.
        foreach (var s in _scenes.Append(_persistent))
        {
            foreach (var root in s.RootObjects)
            {
                if (root.ActiveInHierarchy && root.Name == name)
                {
                    return root;
                }

                var t = root.Transform.FindDeep(name);
                if (t != null && t.GameObject.ActiveInHierarchy)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    internal void DestroyEverything()
    {
        UnloadAll();
        foreach (var go in _persistent.RootObjects.ToArray())
        {
            GameObject.DestroyImmediate(go);
        }

        // Cleared last, so requests queued by OnDestroy methods during the teardown are dropped
        // too. Finish is not called for the dropped operations.
        _pending.Clear();
    }

    /// <summary>
    /// Frames counts the Ticks an entry has seen. Tick uses Name and Mode for loads and Scene for
    /// unloads.
    /// </summary>
    private sealed class PendingOperation
    {
        public string Name;
        public AsyncOperation Operation;
        public LoadSceneMode Mode;
        public bool Load;
        public Scene Scene;
        public int Frames;
    }
}
