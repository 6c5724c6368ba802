/*
 * Drives one slot of the artifact book. Refresh takes an artifact id with its shard counts and
 * derives the icon, tint, count text and bar width from them; Select and Clear change the slot
 * afterwards. Between Init and Release the item listens for the artifact event and plays its
 * effect when the event's key belongs to the artifact it holds. An id of -1 marks an empty slot.
 */
using System.Globalization;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>One artifact of the book's page: its icon tinted by progress, its shard count and its effect.</summary>
public class UIArtifactItem : BehaviourEx
{
    public GameObject highlight;
    public Image icon;
    public TextLabel count;

    /// <summary>Tints: no shard yet, some shards, complete.</summary>
    public Color[] progress = { new(0.25f, 0.22f, 0.2f, 0.9f), new(0.85f, 0.75f, 0.6f, 1f), Color.White };
    public ParticleSystem[] particles = [];

    /// <summary>A short glow played with the particles (the flat screens have no particle pass).</summary>
    public AnimationPlayer shine;

    /// <summary>The bar under the icon; its width follows the progress.</summary>
    public Image progressBar;

    public int _artifactId = -1;
    public float _progress;

    private bool _registered;
    /// <summary>
    /// The bar's full width, measured at the first Refresh; -1 means not measured yet.
    /// </summary>
    private float _barWidth = -1;

    public float Progress => _progress;

    public int ArtifactId => _artifactId;

    public Color Tint => icon?.Color ?? Color.White;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // The flag keeps a second Init without a Release in between from registering the handler
        // twice.
        if (!_registered)
        {
            GameEventDispatcher.Instance?.Register(EventNames.ArtifactComplete, OnArtifactComplete, 200);
            _registered = true;
        }
    }

    public override void Release()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.ArtifactComplete, OnArtifactComplete);
            _registered = false;
        }

        base.Release();
    }

    public void Refresh(int artifactId, int max, int cnt)
    {
        _artifactId = artifactId;
        // Refreshing drops the selection, so Select must be called after Refresh, not before.
        highlight?.SetActive(false);
        if (count != null)
        {
            count.Text = cnt.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }

        var info = DataLookup.GetData<ArtifactInfo>(artifactId);
        if (icon != null)
        {
            ArtifactScreens.SetIcon(icon, info == null ? null : ArtifactScreens.ArtifactIcon?.Invoke(info));
            // The full tint is the default and covers cnt >= max. With max 4, a count of 0 takes
            // the first tint and 1 to 3 the second. If the array is too short for a case, the
            // default stays.
            var tint = progress.Length > 2 ? progress[2] : Color.White;
            if (cnt == 0 && progress.Length > 0)
            {
                tint = progress[0];
            }
            else if (cnt > 0 && cnt < max && progress.Length > 1)
            {
                tint = progress[1];
            }

            icon.Color = tint;
        }

        // 3 of 4 gives 0.75 and 6 of 4 is held at 1. A max of 0 or less counts as complete, which
        // also avoids dividing by zero.
        _progress = max <= 0 ? 1f : Math.Min(1f, cnt / (float)max);
        if (progressBar != null)
        {
            var rt = progressBar.RectTransform;
            // Measured only once, because the lines below overwrite the width. With a bar of 168,
            // progress 0.5 gives 84 and a later 0.25 gives 42; measuring again would give 21.
            if (_barWidth < 0)
            {
                _barWidth = rt.SizeDelta.X;
            }

            rt.SizeDelta = new System.Numerics.Vector2(_barWidth * _progress, rt.SizeDelta.Y);
            progressBar.GameObject.SetActive(_progress > 0);
        }
    }

    public void Select(bool selected) => highlight?.SetActive(selected);

    public void Clear()
    {
        ArtifactScreens.SetIcon(icon, null);
        // With -1 the event handler ignores this slot until the next Refresh.
        _artifactId = -1;
    }

    /// <summary>A shard went into an artifact: this item's own artifact plays its effect.</summary>
    public bool OnArtifactComplete(EventArgs args)
    {
        // The event carries the artifact's key, not its id, so the own id is turned into a key to
        // compare. An empty slot is ruled out first.
        if (_artifactId < 0 || args.Str(0) != DataLookup.GetKey<ArtifactInfo>(_artifactId))
        {
            return false;
        }

        foreach (var p in particles ?? [])
        {
            if (p == null)
            {
                continue;
            }

            // Stopping and clearing first makes the effect start afresh if another shard arrives
            // while it is still playing.
            p.Stop();
            p.Clear();
            p.Play();
        }

        shine?.Play(ArtifactScreens.ShineClip);
        return true;
    }
}
