/*
 * Queues pop-ups over a place in the HUD and plays them staggered in time. The list's Play only
 * stores an entry with its waiting time. The list's LocalUpdate counts the waiting times down, and
 * when one runs out it takes a pop-up from the pool or the template, puts it under the parent and
 * calls the pop-up's own Play. From then on the pop-up ages in its own LocalUpdate and gives
 * itself back when its lifetime is over, so the list keeps no reference to running pop-ups.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>One pop-up: an icon (sprite or texture), a text and an extra line, then the "start" animation.</summary>
public class UIInfoEffect : BehaviourEx
{
    public const string StartState = "start";

    public Animator _animator;
    public AnimationPlayer _player;
    public Label _text;
    public Label _extra;
    public Image _image;
    public Image _rawImage;

    /// <summary>Seconds after which a played pop-up goes back to its pool (or away); 0 keeps it.</summary>
    public float lifetime = 1.4f;

    /// <summary>
    /// Seconds since Play; a negative value means nothing is playing, so an idle instance does not
    /// age.
    /// </summary>
    private float _age = -1f;

    /// <summary>
    /// Sets both images and both labels again, hiding those without content, because a reused
    /// instance may still carry the previous pop-up's icon and texts. The player is used only when
    /// there is no animator.
    /// </summary>
    public void Play(Texture2D texture, Sprite sprite, string text, string extra)
    {
        _age = 0f;
        Show(_image, sprite);
        Show(_rawImage, texture == null ? null : new Sprite(texture.Name, texture));
        Show(_text, text);
        Show(_extra, extra);
        if (_animator != null)
        {
            _animator.Play(StartState);
        }
        else
        {
            _player?.Play(StartState);
        }
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_age < 0f || lifetime <= 0f)
        {
            return;
        }

        _age += deltaTime;
        if (_age >= lifetime)
        {
            // Must be negative before the instance is handed back, so that it stays idle until the
            // next Play.
            _age = -1f;
            RecycleOrDestroy();
        }
    }

    private static void Show(Image image, Sprite sprite)
    {
        if (image == null)
        {
            return;
        }

        image.GameObject.SetActive(sprite != null);
        if (sprite != null)
        {
            image.Sprite = sprite;
        }
    }

    private static void Show(Label label, string text)
    {
        if (label == null)
        {
            return;
        }

        bool any = !string.IsNullOrEmpty(text);
        label.GameObject.SetActive(any);
        if (any)
        {
            label.Text = text;
        }
    }
}

/// <summary>Pop-ups queued over a place of the HUD, appearing one after another.</summary>
public class UIInfoEffectList : BehaviourEx
{
    public class Anim
    {
        /// <summary>
        /// Seconds still to wait; the list lowers this value on each update.
        /// </summary>
        public float delay;
        public Sprite sprite;
        public Texture2D texture;
        public string text;
        public string extra;
    }

    public float delay;
    public float timeCollisionDelay = 0.35f;
    public RectTransform animParent;
    public string effectPoolName = "infoEffect";

    /// <summary>Made when the pool manager has no pool of <see cref="effectPoolName"/>.</summary>
    public Prefab effectTemplate;

    private readonly List<Anim> _effectArray = new();

    public IReadOnlyList<Anim> Queued => _effectArray;

    /// <summary>
    /// Spaces entries by the number still waiting. With delay 0 and timeCollisionDelay 0.35, three
    /// calls in one frame wait 0, 0.35 and 0.7 seconds.
    /// </summary>
    public void Play(Texture2D texture, Sprite sprite, string text, string extra) =>
        _effectArray.Add(new Anim
        {
            delay = delay + timeCollisionDelay * _effectArray.Count,
            sprite = sprite,
            texture = texture,
            text = text,
            extra = extra,
        });

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _effectArray.Count - 1; i >= 0; i--)
        {
            var a = _effectArray[i];
            a.delay -= deltaTime;
            if (a.delay > 0f)
            {
                continue;
            }

            _effectArray.RemoveAt(i);
            var effect = TakeEffect();
            // The entry has already left the queue, so without an instance its pop-up is dropped
            // and not retried.
            if (effect == null)
            {
                continue;
            }

            effect.Transform.SetParent(animParent != null ? animParent.Transform : Transform, false);
            // A pooled instance can still have the placement of its last use, so it is reset to
            // sit exactly on the parent.
            effect.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            effect.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            effect.Transform.LocalScale = System.Numerics.Vector3.One;
            var rt = effect.GameObject.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.AnchoredPosition = System.Numerics.Vector2.Zero;
            }

            effect.Play(a.texture, a.sprite, a.text, a.extra);
        }
    }

    /// <summary>
    /// Tries the pool first, then builds from the template; gives null when neither is available or
    /// the created object has no UIInfoEffect.
    /// </summary>
    private UIInfoEffect TakeEffect()
    {
        var pooled = string.IsNullOrEmpty(effectPoolName) ? null : PoolManager.Instance?.GetBehaviour<UIInfoEffect>(effectPoolName);
        if (pooled != null)
        {
            return pooled;
        }

        if (effectTemplate == null)
        {
            return null;
        }

        var go = effectTemplate.Create();
        go.SetActive(true);
        return go.GetComponent<UIInfoEffect>();
    }
}
