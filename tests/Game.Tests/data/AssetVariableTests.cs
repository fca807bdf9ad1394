/*
 * Checks the data-asset variables (numbers, bools, texts, transforms and transform arrays) and
 * FloatReference, which reads and writes either its own constant or a shared FloatVariable. The
 * log and engine are static, so the constructor resets both before each test; tests that count
 * logged errors depend on that. Float and Int build ready-filled assets, and the tests then work
 * through Set, Add and the other operations and look at the stored value. Missing or unsuitable
 * input is expected to leave a variable as it was, not to throw.
 */
namespace Tumbleyard.Game.Tests.Data;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

public class AssetVariableTests
{
    public AssetVariableTests()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
    }

    static FloatVariable Float(float v) { var f = DataAsset.Create<FloatVariable>(); f.value = v; return f; }
    static IntVariable Int(int v) { var i = DataAsset.Create<IntVariable>(); i.value = v; return i; }

    /// <summary>
    /// A number variable that is neither float nor int, so Set and Add find no number in it to
    /// take.
    /// </summary>
    sealed class OddNumber : NumberVariable { }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-0.4f, 0)]
    public void An_int_takes_a_float_rounded_half_to_even(float source, int expected)
    {
        // Starts far from every expected result, so the row that expects 0 cannot pass on an
        // untouched value.
        var i = Int(100);
        i.Set(Float(source));
        Assert.Equal(expected, i.value);
        // Adding the same source again doubles the result: 3.5 is set as 4, and the Add brings it
        // to 8.
        i.Add(Float(source));
        Assert.Equal(expected * 2, i.value);
    }

    [Fact]
    public void Numbers_mix_both_ways_and_no_variable_or_another_kind_changes_nothing()
    {
        var f = Float(1.5f);
        f.Add(Int(3));
        Assert.Equal(4.5f, f.value);
        f.Set(Int(-7));
        Assert.Equal(-7f, f.value);

        var i = Int(5);
        i.Set(Int(9));
        i.Add(Int(1));
        Assert.Equal(10, i.value);

        // Null and the odd kind go through the same four calls; the 10 and -7 reached above must
        // survive both rounds.
        foreach (NumberVariable? nothing in new NumberVariable?[] { null, DataAsset.Create<OddNumber>() })
        {
            i.Set(nothing); i.Add(nothing);
            f.Set(nothing); f.Add(nothing);
        }
        Assert.Equal(10, i.value);
        Assert.Equal(-7f, f.value);

        i.Set(int.MaxValue);
        i.Add(1);                                  // a count stops at its limit: a balance never wraps to a negative one
        Assert.Equal(int.MaxValue, i.value);
        i.Set(int.MinValue);
        // The lower limit, this time through a variable: plain int arithmetic would wrap MinValue
        // - 1 round to MaxValue.
        i.Add(Int(-1));
        Assert.Equal(int.MinValue, i.value);
    }

    [Fact]
    public void A_bool_reverses_and_compares()
    {
        var b = DataAsset.Create<BoolVariable>();
        Assert.False(b.value);
        b.Set(true);
        Assert.True(b.Compare(true));
        b.Reverse(); b.Reverse();
        Assert.True(b.value);
        var other = DataAsset.Create<BoolVariable>();
        Assert.False(b.Compare(other));
        other.Set(b);
        Assert.True(b.Compare(other));
        // A null source leaves b true, and comparing with null gives false rather than an
        // exception.
        b.Set((BoolVariable?)null);
        Assert.True(b.value);
        Assert.False(b.Compare((BoolVariable?)null));
    }

    [Fact]
    public void Texts_start_absent_and_clear_to_empty()
    {
        var s = DataAsset.Create<StringVariable>();
        Assert.Null(s.value);
        // IsEmptyOrNull covers both the null before the first Set and the cleared state further
        // down.
        Assert.True(s.IsEmptyOrNull());
        s.Set("Combo x3");
        Assert.False(s.IsEmptyOrNull());
        s.Clear();
        Assert.Equal("", s.value);
        Assert.True(s.IsEmptyOrNull());

        var colored = DataAsset.Create<ColoredStringVariable>();
        Assert.True(colored.IsEmptyOrNull());
        s.Set("<color=red>Great</color>");
        colored.Set(s);                             // copies from a plain string variable
        Assert.Equal(s.value, colored.value);
        colored.Clear();
        Assert.Equal("", colored.value);
    }

    [Fact]
    public void A_transform_array_is_made_filled_in_range_and_dropped()
    {
        var arr = DataAsset.Create<TransformArrayVariable>();
        // Asking for the length before Init answers 0 and logs an error instead of throwing.
        Assert.Equal(0, arr.Length());
        Assert.True(Log.Contains("before Init", LogLevel.Error));
        var t = new SceneObject("Spawn").transform;
        arr.ReplaceAt(t, 0);                        // no array yet: nothing
        arr.Init(3);
        Assert.Equal(3, arr.Length());
        Assert.All(arr.value!, Assert.Null);
        arr.ReplaceAt(t, 2);
        // Valid indices after Init(3) are 0 to 2; 3 and -1 lie just outside either end and are
        // ignored.
        arr.ReplaceAt(t, 3);
        arr.ReplaceAt(t, -1);
        Assert.Equal([null, null, t], arr.value!);
        // Clear drops the array itself, not just its entries, so value is null again as it was
        // before Init.
        arr.Clear();
        Assert.Null(arr.value);

        var tv = DataAsset.Create<TransformVariable>();
        tv.Set(t);
        var copy = DataAsset.Create<TransformVariable>();
        copy.Set(tv);
        Assert.Same(t, copy.value);
        copy.Clear();
        Assert.Null(copy.value);
    }

    [Fact]
    public void A_float_reference_reads_and_writes_its_constant_or_through_its_variable()
    {
        var shared = Float(10f);
        var a = new FloatReference { UseConstant = false, Variable = shared };
        // Both references point at one variable, so the 7 written through a is what b reads.
        var b = new FloatReference { UseConstant = false, Variable = shared };
        a.Value = 7f;
        Assert.Equal(7f, shared.value);
        Assert.Equal(7f, b.Value);
        float asFloat = b;
        Assert.Equal(7f, asFloat);

        var c = new FloatReference(3f);
        Assert.True(c.UseConstant);
        // Reads the constant 3 and writes 2 back into this reference alone; the shared variable
        // stays at 7.
        c.Value -= 1f;
        Assert.Equal(2f, c.ConstantValue);
        Assert.Equal(7f, shared.value);
        Assert.True(new FloatReference().UseConstant);

        // Variable mode with no variable: reads and writes both fall back to ConstantValue. Three
        // accesses follow, yet they log a single error between them.
        var broken = new FloatReference { UseConstant = false, ConstantValue = 5f };
        Assert.Equal(5f, broken.Value);             // the constant stands in
        broken.Value = 6f;
        Assert.Equal(6f, broken.Value);
        Assert.Equal(1, Log.Count(LogLevel.Error));  // said once
    }

    sealed class Holder
    {
        public FloatReference unset;                 // never initialised: a constant 0
        public FloatReference current = new(100f);
        public FloatReference max = new(100f);
    }

    [Fact]
    public void A_float_reference_is_held_by_value_so_copies_do_not_share_a_constant()
    {
        var h = new Holder();
        // A default struct has zeroed fields, where a plainly stored bool would read false.
        // UseConstant must still be true here, so that an unset reference works as a constant.
        Assert.True(h.unset.UseConstant);
        Assert.Equal(0f, h.unset.Value);
        h.unset.Value = 4f;
        Assert.Equal(4f, h.unset.ConstantValue);

        h.current = h.max;                          // a refill by copy
        // Assigning a struct copies its constant, so 100 - 30 leaves 70 here and 100 in max. Were
        // it a class, both fields would name one object and max would drop too.
        h.current.Value -= 30f;                     // then damage
        Assert.Equal(70f, h.current.Value);
        Assert.Equal(100f, h.max.Value);

        var shared = Float(10f);                    // a shared variable stays shared through a copy
        h.max = new FloatReference { UseConstant = false, Variable = shared };
        var copy = h.max;
        copy.Value = 12f;
        Assert.Equal(12f, h.max.Value);
        // The unset reference counts as a constant, not as one whose variable is missing, so
        // nothing was logged.
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
