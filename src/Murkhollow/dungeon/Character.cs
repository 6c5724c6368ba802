namespace Murkhollow;

/// <summary>
/// The battle attributes of one combatant (hit points, defence, attack), each with its own correction,
/// and the numbered modifiers that temporary effects put on and take off again.
/// </summary>
public class Character : Model
{
    /// <summary>A set of corrections applied as one unit under one id.</summary>
    public class AttributeModifier
    {
        /// <summary>One part of a modifier: the correction (shared with the set it came from) on one attribute.</summary>
        public class Modifier
        {
            public AttributeType type;
            public AttributeCorrection correction;

            public Modifier()
            {
            }

            public Modifier(AttributeType type, AttributeCorrection correction)
            {
                this.type = type;
                this.correction = correction;
            }
        }

        public int id;
        public Modifier[] modifiers;

        public AttributeModifier()
        {
        }

        public AttributeModifier(int id, Modifier[] modifiers)
        {
            this.id = id;
            this.modifiers = modifiers;
        }
    }

    private readonly AttributeBlock[] _attributes = new AttributeBlock[(int)AttributeType.Count];
    private readonly List<AttributeModifier> _modifiers = new();

    public Character()
    {
    }

    /// <summary>
    /// Floor of the corrected current value. Writing stores raw = (v − extra) / (1 + factor), rounded up
    /// by a float step where needed so that the value written is the value read back.
    /// </summary>
    public int this[AttributeType type]
    {
        get => FloorToInt(_attributes[(int)type].Value);
        set => _attributes[(int)type].SetValueNotBelow(value);
    }

    public bool IsAlive => this[AttributeType.HP] > 0;

    /// <summary>The attribute blocks, indexed by <see cref="AttributeType"/> (entries are null before <see cref="SetData"/>).</summary>
    public IReadOnlyList<AttributeBlock> Attributes => _attributes;

    /// <summary>Replaces block i by a fresh one whose base and current values are attributes[i], for the first three entries.</summary>
    public virtual void SetData(float[] attributes)
    {
        for (int i = 0; i < _attributes.Length && i < attributes.Length; i++)
        {
            var block = new AttributeBlock();
            block.Init(attributes[i], false);
            _attributes[i] = block;
        }
    }

    /// <summary>Floor of the corrected base value (for hit points, the maximum).</summary>
    public int Source(AttributeType type) => FloorToInt(_attributes[(int)type].Source);

    /// <summary>Moves the raw base value by delta, never below 1.</summary>
    public virtual void SetSourceBy(AttributeType type, float delta)
    {
        var block = _attributes[(int)type];
        float source = block.GetSource() + delta;
        block.SetSource(source > 1f ? source : 1f);
    }

    /// <summary>Moves the raw current value by delta, kept within 0 and the raw base value.</summary>
    public virtual void SetValueBy(AttributeType type, float delta)
    {
        var block = _attributes[(int)type];
        float value = block.GetValue() + delta;
        float source = block.GetSource();
        if (value > source)
        {
            value = source;
        }

        if (value < 0f)
        {
            value = 0f;
        }

        block.SetValue(value);
    }

    /// <summary>
    /// Applies every non-zero correction of the set and records them under a new id.
    /// Returns −1 (and records nothing) when the whole set is zero.
    /// </summary>
    public virtual int AddModifier(AttributeCorrectionSet set)
    {
        int id = -1;
        List<AttributeModifier.Modifier> parts = null;
        for (int i = 0; i < (int)AttributeType.Count; i++)
        {
            var type = (AttributeType)i;
            var correction = set[type];
            if (correction.Zero)
            {
                continue;
            }

            if (parts == null)
            {
                id = IdGenerator.NewID();
                parts = new List<AttributeModifier.Modifier>();
            }

            var part = new AttributeModifier.Modifier(type, correction);
            parts.Add(part);
            ApplyModifier(part);
        }

        if (parts == null)
        {
            return -1;
        }

        _modifiers.Add(new AttributeModifier(id, parts.ToArray()));
        return id;
    }

    /// <summary>Takes off the modifier with this id; a negative or unknown id does nothing.</summary>
    public virtual void RemoveModifier(int id)
    {
        if (id < 0)
        {
            return;
        }

        for (int i = 0; i < _modifiers.Count; i++)
        {
            var entry = _modifiers[i];
            if (entry.id != id)
            {
                continue;
            }

            foreach (var part in entry.modifiers)
            {
                UnapplyModifier(part);
            }

            _modifiers.RemoveAt(i);
            return;
        }
    }

    public virtual void ApplyModifier(AttributeModifier.Modifier m) =>
        _attributes[(int)m.type].Correction.Add(m.correction);

    /// <summary>
    /// Subtracts the part's correction. Hit points are then kept at 1 or more and defence and attack
    /// at 0 or more, so a bonus that runs out never kills.
    /// </summary>
    public virtual void UnapplyModifier(AttributeModifier.Modifier m)
    {
        var block = _attributes[(int)m.type];
        block.Correction.Sub(m.correction);
        float lowest = m.type == AttributeType.HP ? 1f : 0f;
        if (block.Value < lowest)
        {
            block.SetValueNotBelow(lowest);
        }
    }

    /// <summary>Ids of the applied modifiers, oldest first.</summary>
    public int[] GetAllModifiers()
    {
        var ids = new int[_modifiers.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = _modifiers[i].id;
        }

        return ids;
    }

    public override string ToString() =>
        string.Format("HP {0}/{1} DEF {2} ATT {3}",
            _attributes[0] == null ? 0 : this[AttributeType.HP],
            _attributes[0] == null ? 0 : Source(AttributeType.HP),
            _attributes[1] == null ? 0 : this[AttributeType.DEF],
            _attributes[2] == null ? 0 : this[AttributeType.ATT]);

    /// <summary>Rounds toward negative infinity into a 32-bit integer.</summary>
    internal static int FloorToInt(float v) => (int)MathF.Floor(v);
}
