/*
 * Queues short texts for one tile and animates them. Play only stores an entry with a start delay;
 * LocalUpdate counts the delays down, and Show builds the interface objects when an entry is due.
 * From then on the pop-up lives in a second list, where LocalUpdate ages, moves and fades it until
 * its lifetime is over and its object is destroyed. Nothing moves unless LocalUpdate keeps being
 * called.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The pop-up texts over a tile: queued entries come out one after another, <see cref="timeCollisionDelay"/>
/// apart, each an icon and a text that rise and fade above the room.
/// </summary>
public class TilePopupQueue : BehaviourEx, ITilePopupList
{
    /// <summary>One waiting pop-up.</summary>
    public class Anim
    {
        /// <summary>
        /// Seconds left until the entry is shown; LocalUpdate counts it down in place.
        /// </summary>
        public float delay;
        public Sprite sprite;
        public Texture2D texture;
        public string text;
        public string extra;
    }

    private sealed class Live
    {
        public RectTransform rect;
        public Label label;
        public Image icon;
        public float age;
    }

    public float delay;
    public float timeCollisionDelay = 0.6f;
    public float lifetime = 1.3f;
    public float rise = 60f;
    public RectTransform animParent;

    private readonly List<Anim> _effectArray = new();
    private readonly List<Live> _live = new();

    /// <summary>Entries still waiting for their turn.</summary>
    public IReadOnlyList<Anim> Queued => _effectArray;

    /// <summary>
    /// The start offset grows with the number of entries still waiting. With the default fields,
    /// three calls in one frame get delays of 0, 0.6 and 1.2 seconds.
    /// </summary>
    public void Play(Texture2D texture, Sprite sprite, string text, string extra)
    {
        _effectArray.Add(new Anim
        {
            delay = delay + timeCollisionDelay * _effectArray.Count,
            sprite = sprite,
            texture = texture,
            text = text ?? string.Empty,
            extra = extra ?? string.Empty,
        });
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Show adds to
        // the live list before the loop below, so a new pop-up gets its first position and alpha
        // in the same update.
        for (int i = _effectArray.Count - 1; i >= 0; i--)
        {
            var a = _effectArray[i];
            a.delay -= deltaTime;
            if (a.delay <= 0f)
            {
                _effectArray.RemoveAt(i);
                Show(a);
            }
        }

        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var l = _live[i];
            l.age += deltaTime;
            float t = l.age / lifetime;
            // The rect can be destroyed from outside before its time is up; the entry is then
            // dropped before its position or colours are touched.
            if (t >= 1f || l.rect.GameObject.IsDestroyed)
            {
                _live.RemoveAt(i);
                GameObject.Destroy(l.rect.GameObject);
                continue;
            }

            l.rect.AnchoredPosition = new Vector2(0, rise * EaseOut(t));
            // Fully opaque for the first 70% of the life, then fading linearly: t = 0.85 gives an
            // alpha of about 0.5.
            float alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
            l.label.Color = new Color(1, 1, 1, alpha);
            if (l.icon != null)
            {
                l.icon.Color = new Color(1, 1, 1, alpha);
            }
        }
    }

    /// <summary>
    /// Fast at first, slowing towards the end: t = 0.5 gives 0.75, which is 45 units up when rise
    /// is 60.
    /// </summary>
    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    private void Show(Anim a)
    {
        // The entry has already left the queue, so without a usable parent it is dropped, not
        // retried.
        if (animParent == null || animParent.GameObject.IsDestroyed)
        {
            return;
        }

        var rect = UIFactory.CreateRect("popup", animParent, new Vector2(180, 36));
        // A ready sprite wins over a texture; with neither, there is no icon and the text stays
        // centred.
        var sprite = a.sprite ?? (a.texture != null ? new Sprite(a.texture.Name, a.texture) : null);
        Image icon = null;
        float textOffset = 0f;
        if (sprite != null)
        {
            icon = UIFactory.CreateImage("icon", rect, new Vector2(30, 30), sprite);
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(-40, 0));
            textOffset = 18f;
        }

        string text = string.IsNullOrEmpty(a.extra) ? a.text : a.text + " " + a.extra;
        var label = UIFactory.CreateLabel("text", rect, text, 28, TextAnchor.MiddleCenter, false);
        label.RectTransform.SizeDelta = new Vector2(160, 36);
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(textOffset, 0));
        label.OutlineColor = new Color(0, 0, 0, 0.9f);
        label.RaycastTarget = false;
        _live.Add(new Live { rect = rect, label = label, icon = icon });
    }
}
