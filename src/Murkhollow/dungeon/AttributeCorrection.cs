namespace Murkhollow;

/// <summary>
/// A scale and a shift applied to an attribute when it is read: value = extra + (1 + factor) × raw.
/// The factor never goes below −1, so the multiplier is never negative.
/// </summary>
public class AttributeCorrection
{
    /// <summary>The smallest positive single-precision float; the tolerance of <see cref="Zero"/>.</summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>Lowest stored factor. −1 plus the smallest positive float rounds to −1 in single precision.</summary>
    public const float MinFactor = -1f + Epsilon;

    private float _extra;
    private float _factor;

    public AttributeCorrection()
    {
    }

    public AttributeCorrection(AttributeCorrection other)
    {
        _extra = other._extra;
        _factor = other._factor;
    }

    public float Extra
    {
        get => _extra;
        set => _extra = value;
    }

    public float Factor
    {
        get => _factor;

        // A NaN also ends up at the lowest factor rather than poisoning every later read.
        set => _factor = value > MinFactor ? value : MinFactor;
    }

    /// <summary>True when both the extra and the factor are no larger than the smallest positive float.</summary>
    public bool Zero => MathF.Abs(_extra) <= Epsilon && MathF.Abs(_factor) <= Epsilon;

    /// <summary>The corrected reading of <paramref name="v"/>: extra + (1 + factor) × v.</summary>
    public float Value(float v) => Apply(v, _extra, _factor);

    /// <summary>What the correction adds to <paramref name="v"/>: factor × v + extra.</summary>
    public float Evalute(float v)
    {
        float scaled = _factor * v;
        return scaled + _extra;
    }

    /// <summary>The uncorrected value that reads as <paramref name="v"/>: (v − extra) / (1 + factor).</summary>
    public float InverseValue(float v) => Inverse(v, _extra, _factor);

    public void Add(AttributeCorrection other)
    {
        _extra += other._extra;
        Factor = _factor + other._factor;
    }

    public void Sub(AttributeCorrection other)
    {
        _extra -= other._extra;
        Factor = _factor - other._factor;
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "(x{0}, +{1})", _factor, _extra);

    /// <summary>extra + raw × (1 + factor) in single precision, the product formed first.</summary>
    internal static float Apply(float raw, float extra, float factor)
    {
        float multiplier = 1f + factor;
        float scaled = raw * multiplier;
        return extra + scaled;
    }

    /// <summary>
    /// (v − extra) / (1 + factor) in single precision. A factor of −1 hides the raw value entirely;
    /// the division is then done by 1 so that the stored raw value stays finite.
    /// </summary>
    internal static float Inverse(float v, float extra, float factor)
    {
        float multiplier = 1f + factor;
        float shifted = v - extra;
        if (multiplier == 0f)
        {
            return shifted;
        }

        return shifted / multiplier;
    }
}

/// <summary>Three corrections indexed by <see cref="AttributeType"/>; an entry is created as zero on first access.</summary>
public class AttributeCorrectionSet
{
    public AttributeCorrection[] corrections = new AttributeCorrection[(int)AttributeType.Count];

    public AttributeCorrectionSet()
    {
    }

    /// <summary>Entry i takes extras[i] as its extra and factors[i] as its factor (clamped); either array may be null.</summary>
    public AttributeCorrectionSet(float[] extras, float[] factors)
    {
        if (extras != null)
        {
            for (int i = 0; i < extras.Length; i++)
            {
                this[(AttributeType)i].Extra = extras[i];
            }
        }

        if (factors != null)
        {
            for (int i = 0; i < factors.Length; i++)
            {
                this[(AttributeType)i].Factor = factors[i];
            }
        }
    }

    public AttributeCorrection this[AttributeType type]
    {
        get
        {
            int i = (int)type;
            return corrections[i] ??= new AttributeCorrection();
        }
    }
}
