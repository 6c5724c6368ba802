using System.Collections;
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The room of one node as the player sees and touches it: walls, door and pillars, the card's model or icon,
/// the monster's numbers, pop-up texts, and the press check that turns touches into taps and long presses.
/// Its parts are set by the room template.
/// </summary>
public class TileRenderer : BehaviourEx
{
    public const float TapTime = 0.3f;
    public const float HoldTime = 0.5f;
    public const string SmokeEffect = "smoke";
    public const string CloseState = "close";

    /// <summary>Tint of a card icon once its room has been explored.</summary>
    public static readonly Color ExploredIconTint = new(0.5f, 0.47f, 0.45f, 0.75f);

    public Renderer back;
    public Renderer front;
    public Renderer floor;
    public Renderer ceil;
    public Renderer hornEdgeLeft;
    public Renderer hornEdgeRight;
    public Renderer verticalLeft;
    public Renderer verticalRight;
    public Renderer leftSide;
    public Renderer rightSide;

    /// <summary>The quad that stands the card's icon in the room when the card has no model.</summary>
    public Renderer cardIcon;

    /// <summary>Played on a flip when no pooled "smoke" effect is to be had.</summary>
    public ParticleSystem smoke;

    public GameObject battleUI;
    public Label battleHP;
    public Label battleAtk;
    public ITilePopupList effectList;
    public Sprite[] sprites = [];

    public Canvas _uiRoot;
    public GameObject _button;
    public GameObject _noClickButton;
    public GameObject _targetSelect;

    private static readonly List<TileRenderer> __connected = new();

    private TileController _controller;
    private GameObject _briefModel;
    private Animator _modelAnimator;
    private Coroutine _pointCheckRoutine;
    private bool _click;

    public TileController Controller => _controller;

    /// <summary>Rooms connected to a node, for picking them with the pointer.</summary>
    public static IReadOnlyList<TileRenderer> Connected => __connected;

    public GameObject BriefModel => _briefModel;

    public Animator ModelAnimator => _modelAnimator;

    /// <summary>True while a touch is being checked for a tap or a long press.</summary>
    public bool PressCheckRunning => _pointCheckRoutine != null;

    /// <summary>Shows or hides a part (its whole object); a missing part is skipped.</summary>
    public static void Show(Renderer part, bool visible) => part?.GameObject.SetActive(visible);

    private static void Show(GameObject part, bool visible) => part?.SetActive(visible);

    public void ConnectToController(TileController ctrl)
    {
        _controller = ctrl;
        if (ctrl != null && !__connected.Contains(this))
        {
            __connected.Add(this);
        }

        if (_controller != null && _uiRoot != null)
        {
            _uiRoot.WorldCamera = TileHooks.LevelCamera?.Invoke();
            _uiRoot.GameObject.SetActive(false);
        }
    }

    /// <summary>The tap target of an explored tile with loot.</summary>
    public void OnClick() => _controller?.OnClicked();

    public void TargetSelectMode(bool enable) => Show(_targetSelect, !enable);

    /// <summary>An instance of the card's model standing in the room.</summary>
    public void AddBriefModel(string model)
    {
        var template = TileHooks.EventModel?.Invoke(model);
        if (template == null)
        {
            return;
        }

        _briefModel = GameObject.Instantiate(template, Transform, false);
        _briefModel.Transform.LocalPosition = Vector3.Zero;
        _briefModel.Transform.LocalRotation = Quaternion.Identity;
        _briefModel.Transform.LocalScale = Vector3.One;
        var animators = _briefModel.GetComponentsInChildren<Animator>(true);
        _modelAnimator = animators.Length > 0 ? animators[0] : null;
    }

    /// <summary>Stands the card's picture in the room (none hides it).</summary>
    public void ShowCardIcon(Texture2D icon)
    {
        if (cardIcon == null)
        {
            return;
        }

        if (icon != null)
        {
            cardIcon.Material.MainTexture = icon;
        }

        Show(cardIcon, icon != null);
    }

    public void PlayFlipAnim()
    {
        Show(front, false);
        Show(_uiRoot?.GameObject, true);
        PlayEffect(SmokeEffect);
    }

    public void PlayEffect(string effect)
    {
        if (string.IsNullOrEmpty(effect))
        {
            return;
        }

        var fx = PoolManager.Instance?.GetBehaviour<BehaviourEx>(effect);
        if (fx != null)
        {
            fx.Transform.SetParent(Transform, false);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.LocalRotation = Quaternion.Identity;
            fx.Transform.LocalScale = Vector3.One;
            return;
        }

        if (effect == SmokeEffect && smoke != null)
        {
            smoke.Stop();
            smoke.Clear();
            smoke.Play();
        }
    }

    public void SetExplored()
    {
        SetButtonEnabled(false);
        _modelAnimator?.Play(CloseState);
        if (_briefModel == null && cardIcon != null)
        {
            // A card shown by its icon has no "close" state: the spent card fades back instead.
            cardIcon.Color = ExploredIconTint;
        }
    }

    public void SetButtonEnabled(bool active)
    {
        Show(_button, active);
        if (!active)
        {
            StopPressCheck();
            RaiseCloseDetail();
        }
    }

    public void BattleMode(bool enable) => Show(battleUI, enable);

    public void BattleAtk(int atk)
    {
        if (battleAtk != null)
        {
            battleAtk.Text = atk.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void BattleHP(int hp, int delta, string extra)
    {
        if (battleHP != null)
        {
            // Hit points may go below zero on the killing blow; the badge never shows less than nothing.
            battleHP.Text = Math.Max(0, hp).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (delta != 0)
        {
            Popup(null, null, TileController.SignedText(delta), extra);
        }
    }

    public void ImageText(int image, string text, string extra)
    {
        var sprite = sprites != null && image >= 0 && image < sprites.Length ? sprites[image] : null;
        Popup(null, sprite, text, extra);
    }

    public void TextureText(Texture2D texture, string text, string extra) => Popup(texture, null, text, extra);

    private void Popup(Texture2D texture, Sprite sprite, string text, string extra) =>
        effectList?.Play(texture, sprite, text, extra ?? string.Empty);

    public void PlayAnimation(string animation)
    {
        if (_modelAnimator != null && !string.IsNullOrEmpty(animation))
        {
            _modelAnimator.Play(animation);
        }
    }

    public void SetEnemyBlock(bool block) => Show(_noClickButton, block);

    /// <summary>Touch down on the card: starts the press check.</summary>
    public void PointDown(PointerEventData data) => PointDown(data?.PointerId ?? -1);

    public void PointDown(int pointerId)
    {
        StopPressCheck();
        _pointCheckRoutine = StartCoroutine(PressCheck(pointerId));
    }

    /// <summary>Touch up: a tap when the press was short; the card's detail closes in every case.</summary>
    public void PointUp(PointerEventData data) => PointUp();

    public void PointUp()
    {
        StopPressCheck();
        if (_click)
        {
            _click = false;
            _controller?.OnClicked();
        }

        RaiseCloseDetail();
    }

    private void StopPressCheck()
    {
        if (_pointCheckRoutine != null)
        {
            StopCoroutine(_pointCheckRoutine);
            _pointCheckRoutine = null;
        }
    }

    private IEnumerator PressCheck(int pointerId)
    {
        _click = true;
        float timer = 0f;
        int touchId = -1;
        while (true)
        {
            if (timer >= HoldTime)
            {
                break;
            }

            if (timer > TapTime && _click)
            {
                _click = false;
            }

            timer += Engine.Time.DeltaTime;
            if (Input.TouchPressureSupported && PressedFirmly(pointerId))
            {
                touchId = pointerId;
                break;
            }

            yield return null;
        }

        _pointCheckRoutine = null;
        if (_controller != null && _controller.IsExplorable)
        {
            GameEventDispatcher.Instance?.Call(EventNames.TileDetail, new EventArgs3Int(_controller.X, _controller.Y, touchId));
        }
    }

    private static bool PressedFirmly(int pointerId)
    {
        var p = TileHooks.TouchPressure?.Invoke(pointerId);
        if (p is not Vector2 v)
        {
            return false;
        }

        return v.Y - 2f > float.Epsilon && v.X / v.Y > 0.5f;
    }

    private void RaiseCloseDetail()
    {
        if (_controller != null)
        {
            GameEventDispatcher.Instance?.Call(EventNames.CloseTileDetail, new EventArgs2Int(_controller.X, _controller.Y));
        }
    }

    public override void Release()
    {
        __connected.Remove(this);
        StopPressCheck();
        base.Release();
    }
}
