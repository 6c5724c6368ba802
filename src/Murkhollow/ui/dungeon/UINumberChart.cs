/*
 * Change writes the new value to the label at once and queues the difference with a waiting time;
 * LocalUpdate counts those times down and hands each finished entry to an effect. Effects come
 * from the shared pool or, failing that, from numberTemplate. Disabling the component empties the
 * queue, so changes still waiting are not shown.
 */
using System.Globalization;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>A number on the HUD (coins, durability) with change numbers rising beside it, queued a little apart.</summary>
public class UINumberChart : BehaviourEx
{
    public const string NumberChangePool = "numberChange";

    public class Anim
    {
        public float delay;
        public int value;
    }

    public Label output;
    public float delay;
    public float timeCollisionDelay = 0.25f;
    public RectTransform animParent;

    /// <summary>Made when the pool manager has no "numberChange" pool (tests, throwaway scenes).</summary>
    public Prefab numberTemplate;

    private readonly List<Anim> _animTime = new();

    public IReadOnlyList<Anim> Queued => _animTime;

    public string Text => output?.Text ?? "";

    public void Change(int value, int delta)
    {
        if (output != null)
        {
            output.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        if (delta != 0)
        {
            // The wait grows with the number of entries still queued: with delay 0 and the default
            // 0.25, three changes in one frame wait 0, 0.25 and 0.5.
            _animTime.Add(new Anim { delay = delay + timeCollisionDelay * _animTime.Count, value = delta });
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _animTime.Clear();
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // Runs from the end because RemoveAt shifts later entries down, and a forward loop would
        // skip one.
        for (int i = _animTime.Count - 1; i >= 0; i--)
        {
            var a = _animTime[i];
            a.delay -= deltaTime;
            if (a.delay > 0f)
            {
                continue;
            }

            _animTime.RemoveAt(i);
            var effect = TakeEffect();
            if (effect != null)
            {
                var anchor = output != null ? output.Transform : Transform;
                effect.BeginEffect(a.value, animParent != null ? animParent.Transform : anchor, anchor);
            }
        }
    }

    /// <summary>
    /// With neither pool nor template the result is null and the caller drops the number, as its
    /// entry has already been removed.
    /// </summary>
    private UINumberChangeEffect TakeEffect()
    {
        var pooled = PoolManager.Instance?.GetBehaviour<UINumberChangeEffect>(NumberChangePool);
        if (pooled != null)
        {
            return pooled;
        }

        if (numberTemplate == null)
        {
            return null;
        }

        var go = numberTemplate.Create();
        go.SetActive(true);
        return go.GetComponent<UINumberChangeEffect>();
    }
}
