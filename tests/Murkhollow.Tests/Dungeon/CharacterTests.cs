/*
 * Pins down the arithmetic of character attributes. An attribute keeps a raw source and a raw
 * value, and reads go through a correction, v × (1 + factor) + extra, which the Character indexer
 * then floors to an integer. Modifiers add their factors and extras to that correction and are
 * taken off again by id. Writes go the other way and must find a raw value that reads back as
 * asked, which is where rounding, clamping and a factor of -1 need care.
 */
namespace Murkhollow.Tests.Dungeon;

public class CharacterTests
{
    /// <summary>
    /// The array follows the AttributeType order HP, DEF, ATT, and each number becomes both the
    /// source and the current value.
    /// </summary>
    private static Character Make(float hp, float def, float att)
    {
        var c = new Character();
        c.SetData(new[] { hp, def, att });
        return c;
    }

    private static AttributeCorrectionSet One(AttributeType type, float factor, float extra)
    {
        var set = new AttributeCorrectionSet();
        set[type].Factor = factor;
        set[type].Extra = extra;
        return set;
    }

    /// <summary>
    /// Evalute is the change alone, Value minus v: 10 × 1.5 + 2 = 17, so 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 0f)]
    [InlineData(0.5f, 2f, 10f, 17f, 7f)]
    [InlineData(-1f, 3f, 10f, 3f, -7f)]
    [InlineData(-0.5f, -1f, 4f, 1f, -3f)]
    public void CorrectionFormulas(float factor, float extra, float v, float value, float evalute)
    {
        var c = new AttributeCorrection { Factor = factor, Extra = extra };
        Assert.Equal(value, c.Value(v));
        Assert.Equal(evalute, c.Evalute(v));
        // At a factor of -1 each input gives just the extra, so there is no inverse to check.
        if (factor > -1f)
        {
            Assert.Equal(v, c.InverseValue(value), 4);
        }
    }

    [Fact]
    public void FactorIsClampedAndAddSubAreNotInversesOnceClamped()
    {
        Assert.Equal(-1f, new AttributeCorrection { Factor = -3f }.Factor);
        Assert.Equal(-1f, new AttributeCorrection { Factor = float.NaN }.Factor);
        Assert.Equal(-1f, AttributeCorrection.MinFactor);

        var c = new AttributeCorrection { Factor = -0.5f, Extra = 1f };
        var step = new AttributeCorrection { Factor = -0.75f, Extra = -4f };
        // -0.5 - 0.75 would be -1.25 and is held at -1, so taking the step off again gives -1 +
        // 0.75 = -0.25.
        c.Add(step);
        Assert.Equal(-1f, c.Factor);
        Assert.Equal(-3f, c.Extra);
        c.Sub(step);
        Assert.Equal(-0.25f, c.Factor); // not the -0.5 it started with
        Assert.Equal(1f, c.Extra);      // the extra has no bound and comes back exactly
    }

    /// <summary>
    /// Even 1e-30 counts as a correction, so a tiny remainder left by float arithmetic does not
    /// pass as zero.
    /// </summary>
    [Fact]
    public void ZeroToleratesOnlyTheSmallestFloat()
    {
        Assert.True(new AttributeCorrection().Zero);
        Assert.True(new AttributeCorrection { Extra = float.Epsilon, Factor = -float.Epsilon }.Zero);
        Assert.False(new AttributeCorrection { Extra = 1e-30f }.Zero);
        Assert.False(new AttributeCorrection { Factor = 1e-30f }.Zero);
    }

    [Fact]
    public void CorrectionSetFillsNamedEntriesAndCreatesTheRestAsZero()
    {
        // Extras come first and factors second, both indexed by attribute. The factor of -4 is
        // clamped to -1 on the way in.
        var set = new AttributeCorrectionSet(new[] { 1f, 2f }, new[] { 0f, 0f, -4f });
        Assert.Equal(1f, set[AttributeType.HP].Extra);
        Assert.Equal(2f, set[AttributeType.DEF].Extra);
        Assert.Equal(0f, set[AttributeType.ATT].Extra);
        Assert.Equal(-1f, set[AttributeType.ATT].Factor);

        var empty = new AttributeCorrectionSet(null, null);
        Assert.True(empty[AttributeType.DEF].Zero);
        // A missing entry is created on first access and then kept, so changes made through the
        // indexer are not lost.
        Assert.Same(empty[AttributeType.DEF], empty[AttributeType.DEF]);
        Assert.Throws<IndexOutOfRangeException>(() => new AttributeCorrectionSet(new float[4], null));
    }

    [Fact]
    public void BlockCopyAndRawAccess()
    {
        var a = new AttributeBlock();
        a.Init(10f, false);
        a.SetValue(6f);
        a.AddCorrection(new AttributeCorrection { Factor = 0.5f, Extra = 1f });
        // The copy takes its own correction, so removing it from a leaves b reading 10 × 1.5 + 1 =
        // 16 and 6 × 1.5 + 1 = 10.
        var b = new AttributeBlock(a);
        a.SubCorrection(new AttributeCorrection { Factor = 0.5f, Extra = 1f });

        Assert.Equal(16f, b.Source);
        Assert.Equal(10f, (float)b);
        Assert.Equal(6f, a.Value);
        Assert.NotSame(a.Correction, b.Correction);

        // With true, Init replaces the source but keeps the raw value of 6; with false, the value
        // is set to the new source as well.
        b.Init(20f, true);
        Assert.Equal(6f, b.GetValue());
        b.Init(20f, false);
        Assert.Equal(20f, b.GetValue());
    }

    // source = value = raw; the correction is put on as a modifier; the floored read is expected.
    [Theory]
    [InlineData(7.9f, 0f, 0f, 7)]
    [InlineData(-0.5f, 0f, 0f, -1)]
    [InlineData(10f, 0.25f, 0f, 12)]
    [InlineData(10f, 0f, -0.5f, 9)]
    [InlineData(3f, -0.5f, -2f, -1)]
    public void IndexerFloorsTheCorrectedValue(float raw, float factor, float extra, int expected)
    {
        var c = Make(raw, raw, raw);
        c.AddModifier(One(AttributeType.ATT, factor, extra));
        // Flooring goes towards negative infinity, not towards zero: 3 × 0.5 - 2 = -0.5 reads as
        // -1.
        Assert.Equal(expected, c[AttributeType.ATT]);
        Assert.Equal(expected, c.Source(AttributeType.ATT));
    }

    /// <summary>
    /// A raw value that lands a hair below the target would floor to one less, so the test sweeps
    /// factors from -0.99 to 3 and extras from -10 to 9.5. Writing 999 over a source of 100 also
    /// shows that the indexer does not cap at the source.
    /// </summary>
    [Fact]
    public void IndexerWriteReadsBackTheSameIntegerUnderAnyCorrection()
    {
        var failures = new List<string>();
        for (int fi = -99; fi <= 300; fi += 7)
        {
            for (int ei = -40; ei <= 40; ei += 3)
            {
                var c = Make(100f, 0f, 0f);
                c.AddModifier(One(AttributeType.HP, fi / 100f, ei / 4f));
                foreach (int v in new[] { -3, 0, 1, 2, 7, 55, 999 })
                {
                    c[AttributeType.HP] = v;
                    if (c[AttributeType.HP] != v)
                    {
                        failures.Add($"factor {fi / 100f} extra {ei / 4f} wrote {v} read {c[AttributeType.HP]}");
                    }
                }
            }
        }

        Assert.Empty(failures);
    }

    /// <summary>
    /// Under a factor of -1 the reading is stuck at the extra, 2, and dividing by 1 + factor would
    /// give infinity. The write stores 5 - 2 = 3 instead, which shows once the modifier is gone.
    /// </summary>
    [Fact]
    public void WritesUnderAFactorOfMinusOneStayFinite()
    {
        var c = Make(10f, 0f, 0f);
        int id = c.AddModifier(One(AttributeType.HP, -1f, 2f));
        Assert.Equal(2, c[AttributeType.HP]);
        c[AttributeType.HP] = 5;
        Assert.Equal(2, c[AttributeType.HP]);
        c.RemoveModifier(id);
        Assert.True(float.IsFinite(c.Attributes[0].GetValue()));
        Assert.Equal(3, c[AttributeType.HP]);
    }

    [Theory]
    [InlineData(10f, 4f, 5f, 0f, 9)]   // clamped to the raw source
    [InlineData(10f, 4f, -9f, 0f, 0)]  // never below 0
    [InlineData(10f, 4f, 6f, 1f, 20)]  // a positive correction reads above the raw source
    public void SetValueByClampsToTheRawSource(float source, float value, float delta, float factor, int expected)
    {
        var c = Make(source, 0f, 0f);
        c.SetValueBy(AttributeType.HP, value - source);
        c.AddModifier(One(AttributeType.HP, factor, 0f));
        // The delta moves the raw value, not the corrected one: 4 + 6 = 10, which a factor of 1
        // then reads as 20.
        c.SetValueBy(AttributeType.HP, delta);
        Assert.Equal(expected, c[AttributeType.HP]);
    }

    /// <summary>
    /// The minimum applies even to a delta of 0, which lifts a source of 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 3f, 3f)]
    [InlineData(5f, -10f, 1f)]
    public void SetSourceByNeverGoesBelowOne(float start, float delta, float expected)
    {
        var c = Make(10f, start, start);
        c.SetSourceBy(AttributeType.DEF, delta);
        Assert.Equal(expected, c.Attributes[(int)AttributeType.DEF].GetSource());
    }

    [Fact]
    public void AllZeroModifierIsRefusedAndChangesNothing()
    {
        var c = Make(10f, 2f, 3f);
        // -1 stands for "nothing was added", and removing it or an unknown id does nothing, so
        // callers can pass back whatever they were given.
        Assert.Equal(-1, c.AddModifier(new AttributeCorrectionSet()));
        c.RemoveModifier(-1);
        c.RemoveModifier(123456);
        Assert.Empty(c.GetAllModifiers());
        Assert.Equal(new[] { 10, 2, 3 }, new[] { c[AttributeType.HP], c[AttributeType.DEF], c[AttributeType.ATT] });
    }

    [Fact]
    public void ModifiersStackAndComeOffByIdInAnyOrder()
    {
        var c = Make(10f, 2f, 4f);
        int a = c.AddModifier(new AttributeCorrectionSet(new[] { 0f, 1f, 2f }, null));
        int b = c.AddModifier(One(AttributeType.ATT, 0.5f, 0f));
        int d = c.AddModifier(One(AttributeType.HP, 0f, 5f));
        Assert.True(a > 1000 && b > a && d > b);
        Assert.Equal(new[] { a, b, d }, c.GetAllModifiers());
        Assert.Equal(3, c[AttributeType.DEF]);
        // Factors and extras are summed apart, so the order of adding does not matter; applying
        // them one after the other would give (4 + 2) × 1.5 = 9.
        Assert.Equal(8, c[AttributeType.ATT]); // 2 + 4 × 1.5
        Assert.Equal(15, c.Source(AttributeType.HP));

        c.RemoveModifier(a);
        Assert.Equal(new[] { b, d }, c.GetAllModifiers());
        Assert.Equal(2, c[AttributeType.DEF]);
        Assert.Equal(6, c[AttributeType.ATT]);
        c.RemoveModifier(a);
        c.RemoveModifier(d);
        c.RemoveModifier(b);
        Assert.Empty(c.GetAllModifiers());
        Assert.Equal(new[] { 10, 2, 4 }, new[] { c[AttributeType.HP], c[AttributeType.DEF], c[AttributeType.ATT] });
    }

    // A bonus eaten by damage leaves the attribute at its floor when it ends, whatever other
    // correction (the "lasting" one) stays on the attribute.
    [Theory]
    [InlineData(AttributeType.HP, 0f, 0f, 1)]
    [InlineData(AttributeType.HP, -0.99f, -9.75f, 1)]
    [InlineData(AttributeType.HP, -0.96f, -6.5f, 1)]
    [InlineData(AttributeType.HP, -0.92f, -0.75f, 1)]
    [InlineData(AttributeType.DEF, 0f, 0f, 0)]
    [InlineData(AttributeType.ATT, -0.5f, -2f, 0)]
    public void RemovingAModifierKeepsTheAttributeAtItsFloor(AttributeType type, float factor, float extra, int floor)
    {
        var c = Make(10f, 10f, 10f);
        c.AddModifier(One(type, factor, extra));
        int bonus = c.AddModifier(One(type, 0.5f, 10f));
        // Without a lasting correction, writing 1 under the bonus stores (1 - 10) / 1.5 = -6,
        // which would read as dead once the bonus ends. The removal must lift the raw value until
        // the remaining correction reads the floor again. With -0.99 and -9.75 that takes (1 +
        // 9.75) / 0.01 = 1075, far above the source of 10.
        c[type] = floor;
        c.RemoveModifier(bonus);
        Assert.Equal(floor, c[type]);
        Assert.True(type != AttributeType.HP || c.IsAlive);
    }

    [Fact]
    public void RemovingAModifierAboveTheFloorKeepsTheRawValue()
    {
        var c = Make(10f, 0f, 0f);
        int id = c.AddModifier(One(AttributeType.HP, 1f, 0f));
        c[AttributeType.HP] = 12; // raw 6
        c.RemoveModifier(id);
        Assert.Equal(6, c[AttributeType.HP]);
    }

    /// <summary>
    /// Life is judged on the floored reading, so 0.5 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]
    [InlineData(-3f, false)]
    public void IsAliveNeedsAtLeastOneWholeHitPoint(float hp, bool alive)
    {
        Assert.Equal(alive, Make(hp, 0f, 0f).IsAlive);
    }

    [Fact]
    public void SetDataWithFewerValuesLeavesTheRestAbsent()
    {
        var c = new Character();
        c.SetData(new[] { 5f });
        Assert.Equal(5, c[AttributeType.HP]);
        // Attributes without a number stay null instead of becoming zero blocks, so code that
        // walks Attributes has to allow for gaps.
        Assert.Null(c.Attributes[(int)AttributeType.ATT]);
    }
}
