/*
 * Checks the short labels made for big numbers in the three notations, and the digit counting and
 * text conversion of DecimalDigits beneath them. The notation is static state, so Dispose puts
 * Units back after each test. The string and BigInteger overloads must agree, and AssertWritten
 * holds the buffer-writing form to the same label.
 */
using System.Globalization;
using System.Numerics;
using Vorn;

namespace Game.Tests.Rules;

// The number notation is one per process.
[Collection(ProcessWide.Name)]
public sealed class NotationTests : IDisposable
{
    public void Dispose() => VornExtensions.Notation = NumberNotation.Units;

    /// <summary>
    /// Figures are cut, not rounded: 1239999999999999 gives 1.23e15. Engineering keeps the power a
    /// multiple of three and moves the point instead, so 10000 is 10.0e3 and 123456 is 123e3.
    /// Values of four digits stay whole.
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
    [InlineData(NumberNotation.Units, "12345678", "12M")]
    public void Each_notation_writes_three_cut_figures_and_the_power(NumberNotation notation, string input, string label)
    {
        VornExtensions.Notation = notation;
        Assert.Equal(label, VornExtensions.ToBigNumberFormat(input));
        Assert.Equal(label, VornExtensions.ToBigNumberFormat(BigNumber.Parse(input)));
        AssertWritten(BigNumber.Parse(input));
    }

    // The label written into a buffer is the label's text, or nothing when it does not fit.
    private static void AssertWritten(BigInteger v)
    {
        Span<char> into = stackalloc char[32];
        // A refusal is accepted for two reasons only: the label is longer than 32 characters, or
        // the value has more bits than SmallBits.
        if (VornExtensions.TryWriteBigNumberFormat(v, into, out int n)) Assert.Equal(VornExtensions.ToBigNumberFormat(v), new string(into[..n]));
        else Assert.True(VornExtensions.ToBigNumberFormat(v).Length > into.Length || v.GetBitLength() > DecimalDigits.SmallBits);
        string label = VornExtensions.ToBigNumberFormat(v);
        // One character too few must be refused. For a one-character label such as 0 this buffer
        // is empty.
        Assert.False(VornExtensions.TryWriteBigNumberFormat(v, stackalloc char[label.Length - 1], out _));
    }

    [Fact]
    public void A_change_of_notation_moves_the_version_and_the_same_choice_does_not()
    {
        int v = VornExtensions.NotationVersion;
        // Units is already in force here, so this assignment must leave the version alone.
        VornExtensions.Notation = NumberNotation.Units;
        Assert.Equal(v, VornExtensions.NotationVersion);
        VornExtensions.Notation = NumberNotation.Scientific;
        Assert.Equal(v + 1, VornExtensions.NotationVersion);
    }

    public static TheoryData<string> LongNumbers()
    {
        var d = new TheoryData<string>();
        // The digit count from the bit length is off by one just under and at powers of ten.
        foreach (int k in new[] { 19, 20, 301, 302, 303, 1000, 5000 })
        {
            // This has k digits and the next entry, one greater, has k + 1, though their bit
            // lengths are almost the same.
            d.Add((BigInteger.Pow(10, k) - 1).ToString(CultureInfo.InvariantCulture));
            d.Add(BigInteger.Pow(10, k).ToString(CultureInfo.InvariantCulture));
        }
        d.Add((-BigInteger.Pow(3, 4000)).ToString(CultureInfo.InvariantCulture));
        d.Add((BigInteger.Pow(7, 2000) * 1000).ToString(CultureInfo.InvariantCulture));
        return d;
    }

    [Theory]
    [MemberData(nameof(LongNumbers))]
    public void Long_numbers_label_as_their_full_text_does_in_every_notation(string text)
    {
        var v = BigNumber.Parse(text);
        // The sign is not counted as a digit, hence the trim for the negative entry.
        Assert.Equal(text.TrimStart('-').Length, DecimalDigits.Count(v));
        Assert.Equal(text, DecimalDigits.ToText(v));
        foreach (var n in Enum.GetValues<NumberNotation>())
        {
            VornExtensions.Notation = n;
            Assert.Equal(VornExtensions.ToBigNumberFormat(text), VornExtensions.ToBigNumberFormat(v));
            AssertWritten(v);
        }
    }

    [Fact]
    public void A_number_of_ninety_thousand_digits_is_labelled_and_written_out_exactly()
    {
        var v = BigInteger.Pow(7, 110000) + 12345;
        string text = v.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(text, DecimalDigits.ToText(v));
        // The zz unit stands for the last 141 digits, and what precedes it is written in full, so
        // this label is itself over ninety thousand characters long.
        Assert.Equal(text[..(text.Length - 141)] + "zz", VornExtensions.ToBigNumberFormat(v));
        VornExtensions.Notation = NumberNotation.Scientific;
        Assert.Equal($"{text[0]}.{text[1..3]}e{text.Length - 1}", VornExtensions.ToBigNumberFormat(v));
    }
}
