/*
 * Checks how large numbers become short labels in each NumberNotation, and how DecimalDigits
 * counts and writes their digits. The same label can be reached from decimal text, from a number,
 * through a caller's buffer or through the shortened AmountText form, and the tests hold these
 * routes against each other. AssertWritten is the shared check for the buffer route. The inputs
 * sit mostly at edges: where labels begin, where names or units run out, and around powers of ten.
 */
using System.Globalization;
using System.Numerics;
using Vorn;

namespace Game.Tests.Rules;

public sealed class NotationTests
{
    /// <summary>
    /// Numbers below 10000 in size are written whole; from there three figures are kept and the
    /// rest is cut, not rounded, so 1239999999999999 gives 1.23e15 and not 1.24e15. Engineering
    /// keeps the power a multiple of three, which moves the point: 123456 is 123e3.
    /// </summary>
    [Theory]
    // units stay the default table; the other two only change labels that would carry a unit
    [InlineData(NumberNotation.Scientific, "9999", "9999")]
    [InlineData(NumberNotation.Scientific, "10000", "1.00e4")]
    [InlineData(NumberNotation.Scientific, "123456", "1.23e5")]
    [InlineData(NumberNotation.Scientific, "1239999999999999", "1.23e15")]
    [InlineData(NumberNotation.Scientific, "-98765", "-9.87e4")]
    [InlineData(NumberNotation.Scientific, "-1234", "-1234")]
    [InlineData(NumberNotation.Engineering, "10000", "10.0e3")]
    [InlineData(NumberNotation.Engineering, "123456", "123e3")]
    [InlineData(NumberNotation.Engineering, "1234567", "1.23e6")]
    [InlineData(NumberNotation.Engineering, "98765432109", "98.7e9")]
    [InlineData(NumberNotation.Engineering, "0", "0")]
    [InlineData(NumberNotation.Named, "12345", "12.3 thousand")]
    [InlineData(NumberNotation.Named, "1234567", "1.23 million")]
    [InlineData(NumberNotation.Named, "12345678901234567890", "12.3 quintillion")]
    [InlineData(NumberNotation.Named, "-987654321098765432109876543210987", "-987 nonillion")]
    [InlineData(NumberNotation.Named, "1234000000000000000000000000000000000", "1.23 undecillion")]
    [InlineData(NumberNotation.Named, "9999", "9999")]
    [InlineData(NumberNotation.Units, "12345678", "12M")]
    public void Each_notation_writes_three_cut_figures_and_the_power(NumberNotation notation, string input, string label)
    {
        Assert.Equal(label, VornExtensions.ToBigNumberFormat(input, notation));
        Assert.Equal(label, VornExtensions.ToBigNumberFormat(BigNumber.Parse(input), notation));
        AssertWritten(BigNumber.Parse(input), notation);
    }

    /// <summary>
    /// The power drops to the nearest multiple of three and the rest moves into the figures: 3136
    /// is 3135 + 1, hence 10.0e3135.
    /// </summary>
    [Theory]
    [InlineData(63, "1.00 vigintillion")]
    [InlineData(300, "1.00 novemnonagintillion")]
    [InlineData(303, "1.00 centillion")]
    // Past the last name the power is written as engineering writes it.
    [InlineData(306, "1.00e306")]
    [InlineData(3136, "10.0e3135")]
    public void Named_powers_run_to_a_centillion_and_then_become_figures(int power, string label) =>
        Assert.Equal(label, VornExtensions.ToBigNumberFormat(BigInteger.Pow(10, power), NumberNotation.Named));

    // The label written into a buffer is the label's text, or nothing when it does not fit.
    private static void AssertWritten(BigInteger v, NumberNotation notation = NumberNotation.Units)
    {
        // A refusal is accepted here only if the label is longer than 48 characters or the number
        // has more than SmallBits bits.
        Span<char> into = stackalloc char[48];
        string label = VornExtensions.ToBigNumberFormat(v, notation);
        if (VornExtensions.TryWriteBigNumberFormat(v, into, out int n, notation)) Assert.Equal(label, new string(into[..n]));
        else Assert.True(label.Length > into.Length || v.GetBitLength() > DecimalDigits.SmallBits);
        // One character less than the label needs must be refused, whatever the size of the
        // number.
        Assert.False(VornExtensions.TryWriteBigNumberFormat(v, stackalloc char[label.Length - 1], out _, notation));
    }

    /// <summary>
    /// The last unit, zz, stands for 141 dropped digits, so 150 digits leave nine in front of it.
    /// With 3136 digits 2995 would remain, so the label keeps the first twelve, then two dots and
    /// the unit.
    /// </summary>
    [Theory]
    // Short labels are shown whole, in every notation.
    [InlineData(20, NumberNotation.Units, "12Q")]
    [InlineData(150, NumberNotation.Units, "123456789zz")]
    [InlineData(19, NumberNotation.Named, "1.23 quintillion")]
    // A unit label past the table keeps its leading digits and its unit.
    [InlineData(3136, NumberNotation.Units, "123456789012..zz")]
    [InlineData(3136, NumberNotation.Scientific, "1.23e3135")]
    // A power's name too long for the box: the power as a figure.
    [InlineData(200, NumberNotation.Named, "12.3e198")]
    public void A_shown_label_keeps_the_leading_digits_and_the_unit_of_any_number(int digits, NumberNotation notation, string shown)
    {
        // 1234567890 repeated to the length asked.
        var text = string.Concat(Enumerable.Repeat("1234567890", digits / 10 + 1))[..digits];
        // The repeat count is rounded up and the surplus cut off: for 20 digits three copies make
        // 30 characters, of which 20 stay.
        var v = BigNumber.Parse(text);
        Assert.Equal(shown, AmountText.Label(notation, v));
        Assert.Equal(shown, AmountText.Label(notation, text.AsSpan()));
        Assert.StartsWith("-", AmountText.Label(notation, -v));
    }

    public static TheoryData<string> LongNumbers()
    {
        var d = new TheoryData<string>();
        // The digit count from the bit length is off by one just under and at powers of ten.
        foreach (int k in new[] { 19, 20, 301, 302, 303, 1000, 5000 })
        {
            // This has k digits and the next entry k + 1, though the two numbers differ only by
            // one, so an estimate that is off by one fails on one of them.
            d.Add((BigInteger.Pow(10, k) - 1).ToString(CultureInfo.InvariantCulture));
            d.Add(BigInteger.Pow(10, k).ToString(CultureInfo.InvariantCulture));
        }
        d.Add((-BigInteger.Pow(3, 4000)).ToString(CultureInfo.InvariantCulture));
        // The factor 1000 puts zeros at the end, which must survive when the digits are written
        // out.
        d.Add((BigInteger.Pow(7, 2000) * 1000).ToString(CultureInfo.InvariantCulture));
        return d;
    }

    [Theory]
    [MemberData(nameof(LongNumbers))]
    public void Long_numbers_label_as_their_full_text_does_in_every_notation(string text)
    {
        var v = BigNumber.Parse(text);
        // The count leaves out the minus sign, so the sign is trimmed from the text first.
        Assert.Equal(text.TrimStart('-').Length, DecimalDigits.Count(v));
        Assert.Equal(text, DecimalDigits.ToText(v));
        foreach (var n in Enum.GetValues<NumberNotation>())
        {
            // The label made from the full text serves as the reference for the one made from the
            // number.
            Assert.Equal(VornExtensions.ToBigNumberFormat(text, n), VornExtensions.ToBigNumberFormat(v, n));
            AssertWritten(v, n);
        }
    }

    [Fact]
    public void A_number_of_ninety_thousand_digits_is_labelled_and_written_out_exactly()
    {
        // 7 to the power 110000 has 92961 digits, and no run of zeros makes the expected text easy
        // to hit by chance.
        var v = BigInteger.Pow(7, 110000) + 12345;
        string text = v.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(text, DecimalDigits.ToText(v));
        // The unit label is not shortened here: all digits but the last 141 stay in front of zz.
        // The scientific one needs only the first three digits and the length less one as its
        // power.
        Assert.Equal(text[..(text.Length - 141)] + "zz", VornExtensions.ToBigNumberFormat(v));
        Assert.Equal($"{text[0]}.{text[1..3]}e{text.Length - 1}", VornExtensions.ToBigNumberFormat(v, NumberNotation.Scientific));
    }
}
