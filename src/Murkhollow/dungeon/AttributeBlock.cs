namespace Murkhollow;

/// <summary>
/// One battle attribute: a base value (for hit points, the maximum), a current value and the
/// correction that scales and shifts both when they are read.
/// </summary>
public class AttributeBlock
{
    private const int MaxRoundingSteps = 64;

    private float _source;
    private float _value;
    private AttributeCorrection _correction;

    public AttributeBlock()
    {
        _correction = new AttributeCorrection();
    }

    public AttributeBlock(AttributeBlock other)
    {
        _correction = new AttributeCorrection();
        Reset(other);
    }

    public AttributeCorrection Correction => _correction;

    /// <summary>The corrected base value.</summary>
    public float Source => AttributeCorrection.Apply(_source, _correction.Extra, _correction.Factor);

    /// <summary>The corrected current value; writing stores the raw value that reads back as the one written.</summary>
    public float Value
    {
        get => AttributeCorrection.Apply(_value, _correction.Extra, _correction.Factor);
        set => _value = AttributeCorrection.Inverse(value, _correction.Extra, _correction.Factor);
    }

    public static implicit operator float(AttributeBlock block) => block.Value;

    /// <summary>
    /// Writes <paramref name="v"/> through the correction, then raises the raw value by the fewest
    /// float steps needed so that the corrected reading is not below v. Single-precision rounding of
    /// the inverse can otherwise land a hair under v, which a floored read turns into v − 1.
    /// </summary>
    public void SetValueNotBelow(float v)
    {
        Value = v;
        float multiplier = 1f + _correction.Factor;
        if (!(multiplier > 0f) || float.IsNaN(v) || float.IsInfinity(v))
        {
            return;
        }

        for (int step = 0; step < MaxRoundingSteps && Value < v; step++)
        {
            _value = MathF.BitIncrement(_value);
        }
    }

    public void Reset(AttributeBlock other)
    {
        _source = other._source;
        _value = other._value;
        _correction.Extra = other._correction.Extra;
        _correction.Factor = other._correction.Factor;
    }

    public void Init(float source, bool keepvalue)
    {
        _source = source;
        if (!keepvalue)
        {
            _value = source;
        }
    }

    public void SetSource(float v) => _source = v;

    public float GetSource() => _source;

    public void SetValue(float v) => _value = v;

    public float GetValue() => _value;

    public void AddCorrection(AttributeCorrection c) => _correction.Add(c);

    public void SubCorrection(AttributeCorrection c) => _correction.Sub(c);

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1} {2}", _value, _source, _correction);
}
