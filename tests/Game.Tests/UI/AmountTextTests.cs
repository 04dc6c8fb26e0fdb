/*
 * Checks which parts of a text AmountText.Marks picks out as units, and the bounds of the mark set
 * it returns. A mark is a start and a length within the text. The first test turns marks back into
 * brackets so that a whole line can be compared at a glance; the second looks at the set itself
 * once it is full.
 */
using Hearth;
using Vorn;

namespace Game.Tests.UI;

public sealed class AmountTextTests
{
    // Each marked run, written as [run]: what the window draws in the unit colour, set apart from the digits.
    [Theory]
    [InlineData("50O", "50[O]")]
    [InlineData("1693S", "1693[S]")]
    [InlineData("+3408S", "+3408[S]")]
    [InlineData("-12K", "-12[K]")]
    [InlineData("1000*", "1000[*]")]
    [InlineData("10000zz", "10000[zz]")]
    [InlineData("123456789012..zz", "123456789012..[zz]")]
    [InlineData("+5991Q coins/s", "+5991[Q] coins/s")]
    [InlineData("x50: +12K damage, tap +3q", "x50: +12[K] damage, tap +3[q]")]
    [InlineData("12K damage every 1.50s", "12[K] damage every 1.50s")]
    [InlineData("1.23e15", "1.23[e15]")]
    [InlineData("12.3 quintillion", "12.3 [quintillion]")]
    [InlineData("12.3 quintillions of", "12.3 quintillions of")]
    [InlineData("12.3e6 (engineering)", "12.3[e6] (engineering)")]
    [InlineData("1st 2nd 3D", "1st 2nd 3[D]")]
    [InlineData("Stage: 25/81 x100 00:05:00", "Stage: 25/81 x100 00:05:00")]
    [InlineData("349M", "349[M]")]
    [InlineData("12K(45.00%)", "12[K](45.00%)")]
    public void Marks_the_unit_of_every_amount_and_nothing_else(string text, string marked)
    {
        var marks = AmountText.Marks(text);
        var shown = text;
        // Goes from the last mark to the first, because each pair of brackets shifts what follows.
        // In "x50: +12K damage, tap +3q" the marks start at 8 and 24; bracketing the K first would
        // move the q to 26.
        for (int i = marks.Count - 1; i >= 0; i--)
        {
            var (s, l) = marks[i];
            shown = shown[..s] + "[" + shown.Substring(s, l) + "]" + shown[(s + l)..];
        }
        Assert.Equal(marked, shown);
    }

    [Fact]
    public void A_text_keeps_at_most_four_marks_in_order()
    {
        var m = AmountText.Marks("1K 2M 3B 4T 5q");
        Assert.Equal(TextMarks.Capacity, m.Count);
        // The units start at 1, 4, 7, 10 and 13, so the fourth mark is the T at 10 and the q is
        // dropped.
        Assert.Equal((10, 1), m[3]);
        // Adding to a full set gives back an equal set instead of failing or pushing out an
        // earlier mark.
        Assert.Equal(m, m.With(2, 1));
        Assert.True(m.Covers(1) && !m.Covers(0) && m.StartsAt(4));
        // "1K 2M" spans the marks at 1 and 4, which makes two gaps.
        Assert.Equal(2, m.GapsIn(0, 5));
    }
}
