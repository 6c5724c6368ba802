using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// A tutorial helper bound to one step (by the step's record key). It acts while that step is current: from
/// its start (at once when <see cref="autoStart"/> is set, or when a tile that holds it turns face up) until the
/// step ends. The kinds below say what it does.
/// </summary>
public class TutorialController : BehaviourEx, ITileTutorial
{
    public bool autoStart = true;
    public string tutorialKey = "";
    public bool _started;

    private bool _registered;
    private int _handling;

    /// <summary>True while the "TutorialCompleted" handler runs (the profile has not moved its step on yet).</summary>
    protected bool InCompletedHandler => _handling > 0;

    /// <summary>The id of the step this helper serves (-1 when the key names no step).</summary>
    public int StepId => string.IsNullOrEmpty(tutorialKey) ? -1 : DataLookup.GetId<TutorialInfo>(tutorialKey);

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (autoStart)
        {
            StartTutorial();
        }
    }

    public override void Release()
    {
        Unregister();
        base.Release();
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    /// <summary>Starts following the tutorial, once.</summary>
    public void StartTutorial()
    {
        if (_started)
        {
            return;
        }

        GameEventDispatcher.Instance?.Register(EventNames.TutorialCompleted, OnTutorialCompleted, 200);
        _registered = true;
        _started = true;
        UpdateTutorial(PlayerManager.Instance?.Tutorial ?? -1);
    }

    public void UpdateTutorial(int step)
    {
        int id = StepId;
        TutorialImpl(id >= 0 && step == id);
    }

    /// <summary>A step has ended: the next one is now current.</summary>
    public bool OnTutorialCompleted(EventArgs args)
    {
        _handling++;
        try
        {
            UpdateTutorial(args.Int(0) + 1);
        }
        finally
        {
            _handling--;
        }

        return false;
    }

    /// <summary>Finishes this helper's step, saved as its record says.</summary>
    public void CompleteTutorial()
    {
        var row = DataLookup.GetDataByKey<TutorialInfo>(tutorialKey);
        PlayerManager.Instance?.MoveTutorialStep(row != null && row.save);
    }

    /// <summary>What the helper does when its step becomes current (true) or is not (false).</summary>
    public virtual void TutorialImpl(bool tutorialActived)
    {
    }

    private void Unregister()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.TutorialCompleted, OnTutorialCompleted);
            _registered = false;
        }

        _started = false;
    }
}

/// <summary>Finishes its step as soon as the step is current (used where the player has nothing to do).</summary>
public class TutorialContinue : TutorialController
{
    private bool _pending;

    public override void TutorialImpl(bool tutorialActived)
    {
        if (!tutorialActived)
        {
            _pending = false;
            return;
        }

        if (InCompletedHandler)
        {
            // The profile moves its counter on only after "TutorialCompleted" has been handled: finishing now would
            // announce the old step again and come straight back here. Finish on the next frame instead.
            _pending = true;
            return;
        }

        CompleteTutorial();
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (!_pending)
        {
            return;
        }

        _pending = false;
        if (PlayerManager.Instance != null && PlayerManager.Instance.Tutorial == StepId)
        {
            CompleteTutorial();
        }
    }
}

/// <summary>Shows its objects while its step is current and hides them otherwise.</summary>
public class TutorialObjectDisplayer : TutorialController
{
    public GameObject[] tutorialObjects = [];

    public override void TutorialImpl(bool tutorialActived)
    {
        foreach (var go in tutorialObjects ?? [])
        {
            if (go != null && !go.IsDestroyed)
            {
                go.SetActive(tutorialActived);
            }
        }
    }
}

/// <summary>Opens its panels while its step is current and closes those it opened when the step ends.</summary>
public class TutorialUIDisplayer : TutorialController
{
    public string[] uiNames = [];
    public List<GameObject> _openedUIs = new();

    public override void TutorialImpl(bool tutorialActived)
    {
        if (tutorialActived)
        {
            var ui = UIManager.Instance;
            foreach (string name in uiNames ?? [])
            {
                var opened = ui?.DisplayUI(name);
                if (opened != null)
                {
                    _openedUIs.Add(opened);
                }
            }
        }
        else
        {
            CloseOpened();
        }
    }

    public override void Release()
    {
        CloseOpened();
        base.Release();
    }

    private void CloseOpened()
    {
        var ui = UIManager.Instance;
        foreach (var go in _openedUIs)
        {
            if (go == null || go.IsDestroyed)
            {
                continue;
            }

            if (ui != null)
            {
                ui.CloseUI(go);
            }
            else
            {
                GameObject.Destroy(go);
            }
        }

        _openedUIs.Clear();
    }
}

/// <summary>Makes a pointing object over a tile while its step is current.</summary>
public class TutorialObjectCreator : TutorialController
{
    public string tutorialObjectName = "";
    public string assetbundleName = "";
    public Transform parent;
    public TileController controller;
    public GameObject _obj;

    /// <summary>How the pointing object's template is found: the bundle's, else the game's stand-in pointer.</summary>
    public static Func<string, string, Prefab> TemplateLoader { get; set; } = DefaultTemplate;

    public GameObject CreatedObject => _obj;

    public override void TutorialImpl(bool tutorialActived)
    {
        DestroyCreated();
        if (!tutorialActived)
        {
            return;
        }

        var template = TemplateLoader?.Invoke(assetbundleName, tutorialObjectName);
        if (template == null)
        {
            Log.Error("can not load tutorial object {0} from {1}", tutorialObjectName, assetbundleName);
            return;
        }

        _obj = GameObject.Instantiate(template, parent ?? Transform, false);
        var pointer = _obj.GetComponentInChildren<TutorialObject>(true);
        if (pointer != null)
        {
            pointer._controller = controller;
            pointer._tutorial = this;
        }
    }

    public override void Release()
    {
        DestroyCreated();
        base.Release();
    }

    private void DestroyCreated()
    {
        if (_obj != null && !_obj.IsDestroyed)
        {
            GameObject.Destroy(_obj);
        }

        _obj = null;
    }

    private static Prefab DefaultTemplate(string bundle, string name)
    {
        Prefab found = null;
        if (!string.IsNullOrEmpty(bundle) && !string.IsNullOrEmpty(name))
        {
            found = AssetBundles.Instance?.LoadAsset<Prefab>(bundle, name);
        }

        return found ?? TutorialPointer.Template;
    }
}
