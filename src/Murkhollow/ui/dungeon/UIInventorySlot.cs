/*
 * Shows one bag cell and animates the items entering and leaving it. GetItem and LoseItem only
 * append to a queue; the slot's LocalUpdate works on the head entry, starting the matching flying
 * icon and waiting for its duration before removing the entry. While entries are queued the cell
 * shows the counts they carry, and after the last one UpdateInfo reads the bag again, so any drift
 * is corrected there. The flying icon runs on its own timer, set from the same duration. Number
 * pop-ups arrive through the event dispatcher and go to the effect list, independent of this
 * queue.
 */
using System.Globalization;
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// One cell of the bag on the dungeon screen. Gains and losses are queued and played one at a time as flying
/// icons; when the queue runs dry the slot shows the bag's true state. Number pop-ups for an item used from this
/// cell rise over it.
/// </summary>
public class UIInventorySlot : BehaviourEx
{
    public class Anim
    {
        public int itmeId;
        public int delta;
        /// <summary>
        /// Item count the cell shows once this change is applied, not the size of the change.
        /// </summary>
        public int cnt;
        /// <summary>
        /// Below -0.5 means not started yet; once started, the seconds left of the flight.
        /// </summary>
        public float timer = -1f;
        /// <summary>
        /// The far end of the flight: the origin for a gain, but the destination for a loss.
        /// </summary>
        public Vector3 startPos;
    }

    public int inventorySlot;
    public Image icon;
    public Label cnt;
    public UIInventoryItemAnim getItemEffect;
    public UIInventoryItemAnim loseItemEffect;
    public UIInfoEffectList effectList;
    public Sprite[] sprites = Array.Empty<Sprite>();
    public RectTransform loseItemEnd;

    private readonly List<Anim> _itemChangeList = new();
    private bool _registered;

    public IReadOnlyList<Anim> PendingChanges => _itemChangeList;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        getItemEffect?.SetSound(GameConstant.GetItemSfx);
        loseItemEffect?.SetSound(GameConstant.LoseItemSfx);
        // The flag keeps a repeated Init from registering the handler twice; it stays false
        // without a dispatcher, so a later Init can still register.
        if (!_registered && GameEventDispatcher.Instance != null)
        {
            GameEventDispatcher.Instance.Register(EventNames.TileNumberText, OnTileNumberText, 250);
            _registered = true;
        }
    }

    public override void Release()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.TileNumberText, OnTileNumberText);
            _registered = false;
        }

        base.Release();
    }

    /// <summary>Queues a gain flying in from <paramref name="startPos"/>.</summary>
    public void GetItem(int itemId, int delta, int count, Vector3 startPos) =>
        _itemChangeList.Add(new Anim { itmeId = itemId, delta = delta, cnt = count, timer = -1f, startPos = startPos });

    /// <summary>Queues a loss flying out to <see cref="loseItemEnd"/>.</summary>
    public void LoseItem(int itemId, int delta, int count) =>
        _itemChangeList.Add(new Anim { itmeId = itemId, delta = -delta, cnt = count, timer = -1f, startPos = HudSpace.CenterOf(loseItemEnd) });

    /// <summary>
    /// Clears the cell first, so a count of zero or less, or an unknown item, leaves it blank. A
    /// count of 1 shows the icon alone; from 2 on the label appears, as in "x2".
    /// </summary>
    public void SetInfo(int itemid, int c)
    {
        if (icon != null)
        {
            icon.Sprite = null;
            icon.GameObject.SetActive(false);
        }

        if (cnt != null)
        {
            cnt.GameObject.SetActive(false);
        }

        if (c <= 0)
        {
            return;
        }

        var info = HudLinks.Item(itemid);
        if (info == null)
        {
            return;
        }

        if (icon != null)
        {
            icon.Sprite = HudLinks.ToSprite(HudLinks.ItemIcon(info.icon));
            icon.GameObject.SetActive(true);
        }

        if (c >= 2 && cnt != null)
        {
            cnt.Text = "x" + c.ToString(CultureInfo.InvariantCulture);
            cnt.GameObject.SetActive(true);
        }
    }

    /// <summary>Shows the bag's cell as it is now.</summary>
    public void UpdateInfo()
    {
        var bag = HudLinks.Level()?.Inventory;
        if (bag == null || inventorySlot < 0 || inventorySlot >= bag.Capacity)
        {
            // A count of 0 blanks the cell; the id is not looked up in that case.
            SetInfo(-1, 0);
            return;
        }

        var cell = bag[inventorySlot];
        SetInfo(cell.id, cell.cnt);
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_itemChangeList.Count == 0)
        {
            return;
        }

        var a = _itemChangeList[0];
        // Taken on each update rather than stored, so a flight starts from or ends at the cell's
        // current position.
        var here = HudSpace.CenterOf(icon != null ? icon.RectTransform : RectTransform.Of(GameObject));
        // Starting takes one update of its own; the countdown begins with the next one. The entry
        // is removed in the same update in which its timer reaches zero, so a running timer is not
        // mistaken for an unstarted one.
        if (a.timer < -0.5f)
        {
            if (a.delta <= 0)
            {
                // Without an effect the wait is 0, so the entry completes on the next update and
                // the queue does not stall.
                a.timer = loseItemEffect?.Duration ?? 0f;
                loseItemEffect?.StartAnimation(a.itmeId, here, a.startPos);
                // A loss changes the cell at take-off, since the icon is leaving it; a gain
                // changes it only when the icon lands.
                SetInfo(a.itmeId, a.cnt);
            }
            else
            {
                a.timer = getItemEffect?.Duration ?? 0f;
                getItemEffect?.StartAnimation(a.itmeId, a.startPos, here);
            }

            return;
        }

        a.timer -= deltaTime;
        if (a.timer <= 0f)
        {
            if (a.cnt > 0)
            {
                SetInfo(a.itmeId, a.cnt);
            }

            _itemChangeList.RemoveAt(0);
            if (_itemChangeList.Count == 0)
            {
                UpdateInfo();
            }
        }
    }

    /// <summary>"TileNumberText" (image, value, x, y; text): a pop-up for an item used from this cell.</summary>
    public bool OnTileNumberText(EventArgs args)
    {
        // The fourth number carries the bag slot here, and events for other cells are declined
        // with false.
        if (args.Int(3) != inventorySlot)
        {
            return false;
        }

        int image = args.Int(0);
        int value = args.Int(1);
        // Negative values bring their own minus sign, so only the other branch adds a sign: -5
        // gives a red "-5", 5 a green "+5", and 0 a green "+0".
        string text = value < 0
            ? "<color=red>" + value.ToString(CultureInfo.InvariantCulture) + "</color>"
            : "<color=green>+" + value.ToString(CultureInfo.InvariantCulture) + "</color>";
        // An image index outside the array gives a pop-up without an icon.
        var sprite = image >= 0 && image < sprites.Length ? sprites[image] : null;
        effectList?.Play(null, sprite, text, args.Str(0));
        return true;
    }
}

/// <summary>An item icon flying in an arc between two canvas points; plays its sound on arrival.</summary>
public class UIInventoryItemAnim : BehaviourEx
{
    public float _duration = 0.5f;
    public Vector3 _crossVec = new(0, 0, 1);
    public HudCurve _crossVelocity = HudCurve.Arc(60f);
    public RectTransform _transform;
    public Image _icon;
    public string _sfx = "";

    private Vector3 _start;
    private Vector3 _end;
    /// <summary>
    /// Seconds flown so far; negative while idle.
    /// </summary>
    private float _timer = -1f;

    public float Duration => _duration;

    public bool Flying => _timer >= 0f;

    public void SetSound(string sfx) => _sfx = sfx ?? "";

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _transform?.GameObject.SetActive(false);
    }

    public void StartAnimation(int itemId, Vector3 start, Vector3 end)
    {
        if (_icon != null)
        {
            _icon.Sprite = HudLinks.ItemSprite(itemId);
        }

        _transform?.GameObject.SetActive(true);
        _start = start;
        _end = end;
        _timer = 0f;
        // Placed at once, so the icon does not appear at its previous position before the next
        // update.
        HudSpace.PlaceAt(_transform, LerpPosition(0f));
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_timer < 0f)
        {
            return;
        }

        _timer += deltaTime;
        // Checked before the division below, so a duration of 0 ends the flight here and never
        // divides by zero.
        if (_timer >= _duration)
        {
            _timer = -1f;
            _transform?.GameObject.SetActive(false);
            if (!string.IsNullOrEmpty(_sfx))
            {
                HudLinks.PlaySfx(_sfx);
            }

            HudSpace.PlaceAt(_transform, LerpPosition(1f));
        }
        else
        {
            HudSpace.PlaceAt(_transform, LerpPosition(_timer / _duration));
        }
    }

    /// <summary>
    /// Point on the straight line plus a sideways offset from the curve. The offset runs along the
    /// cross product of _crossVec and the flight direction: with (0, 0, 1) and a flight towards +X
    /// it points to +Y, and towards -X it points to -Y. Progress is clamped for the line only; the
    /// curve gets it unchanged.
    /// </summary>
    public Vector3 LerpPosition(float progress)
    {
        var line = _end - _start;
        var side = Vector3.Cross(Normalised(_crossVec), Normalised(line));
        float bend = _crossVelocity?.Evaluate(progress) ?? 0f;
        return _start + line * Math.Clamp(progress, 0f, 1f) + side * bend;
    }

    /// <summary>
    /// Normalising a zero vector would give NaN; returning zero instead makes a flight with equal
    /// start and end stay in place.
    /// </summary>
    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(v);
}
