using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The pointing object over a tile: tapping it taps the tile and finishes the creator's step.</summary>
public class TutorialObject : BehaviourEx
{
    public Canvas canvas;
    public TileController _controller;
    public TutorialObjectCreator _tutorial;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (canvas != null)
        {
            canvas.WorldCamera = TileHooks.LevelCamera?.Invoke();
        }
    }

    public void ClickTileAndCompleteTutorial()
    {
        int step = _tutorial?.StepId ?? -1;
        _controller?.OnClicked();
        // The tap may already have finished the step (the guide ends "explore" steps when the tile is explored).
        if (_tutorial != null && PlayerManager.Instance != null && PlayerManager.Instance.Tutorial == step)
        {
            _tutorial.CompleteTutorial();
        }
    }
}

/// <summary>The game's own pointing object: a pulsing gold ring over the tile, tapped to go on.</summary>
public static class TutorialPointer
{
    public const string Name = "TutorialPointer";
    public const float CanvasSize = 200f;
    public const float TileWidth = 2f;

    public static readonly Prefab Template = new(Name, Build);

    private static GameObject Build()
    {
        var canvas = UIFactory.CreateWorldCanvas(Name, new Vector2(CanvasSize, CanvasSize), TileWidth / CanvasSize, null, 5);
        canvas.Transform.LocalPosition = new Vector3(0, 0, 0.12f);
        var ring = UIFactory.CreateImage("Ring", canvas.Transform, new Vector2(CanvasSize, CanvasSize), UITheme.Glow, UITheme.Gold.WithAlpha(0.8f));
        ring.RectTransform.StretchToParent();
        var button = ring.GameObject.AddComponent<Button>();
        button.TargetGraphic = ring;
        var pointer = canvas.GameObject.AddComponent<TutorialObject>();
        pointer.canvas = canvas;
        button.OnClick.AddListener(pointer.ClickTileAndCompleteTutorial);
        var pulse = canvas.GameObject.AddComponent<AnimationPlayer>();
        pulse.AddClip(new AnimationClip("pulse", true).Call((go, t) =>
        {
            float s = 0.85f + 0.15f * MathF.Sin(t * MathF.Tau);
            var rt = go.Transform.Find("Ring");
            if (rt != null)
            {
                rt.LocalScale = new Vector3(s, s, 1);
            }
        }, 1.2f));
        pulse.PlayAutomatically = "pulse";
        return canvas.GameObject;
    }
}

/// <summary>Shows its objects during any of the listed steps and hides them during the others.</summary>
public class TutorialEntranceChecker : BehaviourEx
{
    public string[] tutorialKeyList = [];
    public GameObject[] objects = [];
    public int[] keyIds = [];

    private bool _registered;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (!_registered)
        {
            GameEventDispatcher.Instance?.Register(EventNames.TutorialCompleted, OnTutorialCompleted, 200);
            _registered = true;
        }

        keyIds = (tutorialKeyList ?? []).Select(DataLookup.GetId<TutorialInfo>).ToArray();
        CheckTutorialKey(PlayerManager.Instance?.Tutorial ?? -1);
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

    public void CheckTutorialKey(int step)
    {
        bool shown = step >= 0 && Array.IndexOf(keyIds, step) >= 0;
        foreach (var go in objects ?? [])
        {
            if (go != null && !go.IsDestroyed)
            {
                go.SetActive(shown);
            }
        }
    }

    public bool OnTutorialCompleted(EventArgs args)
    {
        CheckTutorialKey(args.Int(0) + 1);
        return false;
    }

    private void Unregister()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.TutorialCompleted, OnTutorialCompleted);
            _registered = false;
        }
    }
}

/// <summary>Finishing whatever step is current, saved as its record says (the button helpers use it).</summary>
public static class TutorialSteps
{
    public static void FinishCurrent()
    {
        var player = PlayerManager.Instance;
        if (player == null)
        {
            return;
        }

        var row = DataLookup.GetData<TutorialInfo>(player.Tutorial);
        player.MoveTutorialStep(row != null && row.save);
    }
}

/// <summary>A button that raises its event with one text, then finishes the current step.</summary>
public class TutorialEventSender : BehaviourEx
{
    public string eventName = "";

    public void SendString(string param)
    {
        if (!string.IsNullOrEmpty(eventName))
        {
            GameEventDispatcher.Instance?.Call(eventName, new EventArgs1Str(param ?? string.Empty));
        }

        TutorialSteps.FinishCurrent();
    }
}

/// <summary>A button that opens a panel, then finishes the current step.</summary>
public class TutorialOpenUI : BehaviourEx
{
    public void OpenUI(string ui)
    {
        UIManager.Instance?.DisplayUI(ui);
        TutorialSteps.FinishCurrent();
    }
}

/// <summary>A button that closes a panel, then finishes the current step.</summary>
public class TutorialCloseUI : BehaviourEx
{
    public void CloseUI(string ui)
    {
        UIManager.Instance?.CloseUI(ui);
        TutorialSteps.FinishCurrent();
    }
}
