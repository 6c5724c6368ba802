/*
 * Hides place changes behind an animation by splitting each one into a request and a load event. A
 * request goes through CoverThenLoad, which shows the cover and starts a coroutine that raises the
 * load event after a fixed wait; FinishSwitchSceneAnimation later starts Uncover, which hides
 * everything again. The download display runs beside this and shares loadingUI with the cover, so
 * the two must agree on who hides it. The handlers return false, which lets the events travel on
 * to other listeners.
 */
using System.Collections;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The overlay over every place change. A request ("EnterHome", "EnterDungeon", "EnterTasksDungeon",
/// "SwitchSceneInDungeon") plays the cover animation and is then raised again as its load event with the same
/// arguments; "FinishSwitchSceneAnimation" uncovers. It also shows the bundle download and its progress.
/// </summary>
public class UILoadingController : BehaviourEx
{
    public const string CoverClip = "loadingscene";
    public const string UncoverClip = "finishloadingscene";
    public const string LoadSceneInDungeon = "LoadSceneInDungeon";

    public Slider slider;
    public GameObject loadingUI;
    public GameObject assetBundleLoadingUI;
    public GameObject switchScene;
    public AnimationPlayer switchSceneAnimator;
    /// <summary>
    /// Seconds waited for both the cover and the uncover clip. The coroutines do not ask the
    /// animator for a length, so this must be kept in step with the clips: if the cover ran longer,
    /// the load would start before the screen was hidden.
    /// </summary>
    public float switchSceneAnimationLength = 0.5f;

    private static readonly (string Request, string Load)[] __switches =
    {
        (EventNames.EnterDungeon, EventNames.LoadDungeon),
        (EventNames.EnterTasksDungeon, EventNames.LoadTaskDungeon),
        (EventNames.EnterHome, EventNames.LoadHome),
        (EventNames.SwitchSceneInDungeon, LoadSceneInDungeon),
    };

    /// <summary>
    /// Keeps the very delegates that were registered. The request handlers are lambdas, and writing
    /// the same lambda again in Release would make a different delegate that matches nothing.
    /// </summary>
    private readonly List<(string Name, Func<EventArgs, bool> Handler)> _handlers = new();
    /// <summary>
    /// The uncover in progress, or null when none is running.
    /// </summary>
    private Coroutine _uncovering;

    /// <summary>True from a cover until the uncover has ended.</summary>
    public bool Covered => switchScene != null && switchScene.ActiveSelf;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _handlers.Clear();
        _handlers.Add((EventNames.StartLoading, OnStartLoading));
        _handlers.Add((EventNames.AssetBundleLoading, OnAssetBundleLoading));
        _handlers.Add((EventNames.EndLoading, OnEndLoading));
        foreach (var (request, load) in __switches)
        {
            _handlers.Add((request, args => CoverThenLoad(load, args)));
        }

        _handlers.Add((EventNames.FinishSwitchSceneAnimation, OnFinishSwitchScene));
        var events = GameEventDispatcher.Instance;
        foreach (var (name, handler) in _handlers)
        {
            // TutorialGuide handles EnterDungeon at priority 1, ahead of this 200, and returns
            // true when it redirects. The cover is then started by the redirected request with its
            // new arguments, not by the first one.
            events?.Register(name, handler, 200);
        }
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        foreach (var (name, handler) in _handlers)
        {
            events?.Unregister(name, handler);
        }

        _handlers.Clear();
        base.Release();
    }

    public bool OnStartLoading(EventArgs args)
    {
        loadingUI?.SetActive(true);
        assetBundleLoadingUI?.SetActive(true);
        // The slider stays hidden until the first progress event, when SetProgress shows it.
        slider?.GameObject.SetActive(false);
        return false;
    }

    public bool OnAssetBundleLoading(EventArgs args)
    {
        SetProgress(args.Int(0));
        return false;
    }

    public bool OnEndLoading(EventArgs args)
    {
        assetBundleLoadingUI?.SetActive(false);
        // A download can end in the middle of a place change. The cover still needs loadingUI
        // then, so hiding it is left to Uncover.
        if (!Covered)
        {
            loadingUI?.SetActive(false);
        }

        return false;
    }

    public bool OnFinishSwitchScene(EventArgs args)
    {
        if (_uncovering != null)
        {
            StopCoroutine(_uncovering);
        }

        _uncovering = StartCoroutine(Uncover());
        return false;
    }

    /// <summary>Covers the screen, and once the cover has played raises <paramref name="loadEvent"/> with the request's arguments.</summary>
    public bool CoverThenLoad(string loadEvent, EventArgs args)
    {
        // An uncover still waiting would switch the new cover off. If it began at 0 s and a
        // request came at 0.3 s, it would hide both objects at 0.5 s, while the cover plays until
        // 0.8 s.
        if (_uncovering != null)
        {
            StopCoroutine(_uncovering);
            _uncovering = null;
        }

        loadingUI?.SetActive(true);
        switchScene?.SetActive(true);
        switchSceneAnimator?.Play(CoverClip);
        StartCoroutine(RaiseAfterCover(loadEvent, args));
        return false;
    }

    private IEnumerator RaiseAfterCover(string loadEvent, EventArgs args)
    {
        yield return new WaitForSeconds(switchSceneAnimationLength);
        GameEventDispatcher.Instance?.Call(loadEvent, args);
    }

    private IEnumerator Uncover()
    {
        switchSceneAnimator?.Play(UncoverClip);
        yield return new WaitForSeconds(switchSceneAnimationLength);
        // Both objects go only after the clip has played, so Covered stays true throughout the
        // uncover.
        loadingUI?.SetActive(false);
        switchScene?.SetActive(false);
        _uncovering = null;
    }

    private void SetProgress(int percent)
    {
        if (slider == null)
        {
            return;
        }

        slider.GameObject.SetActive(true);
        // The number goes in unscaled, so the slider's range has to match the one the event uses.
        slider.SetValueWithoutNotify(percent);
    }
}
