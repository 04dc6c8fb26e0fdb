using System.Numerics;
using Vorn;

namespace Game.Tests.Rules;

public class BigTallyTests
{
    // Each case: the total it is set to, then the amounts added; the tally must agree with BigInteger sums.
    [Theory]
    [InlineData("0", "1")]
    [InlineData("0", "255 1")] // a carry out of the first byte
    [InlineData("0", "18446744073709551615 1")] // a carry that runs through eight full bytes
    [InlineData("-5", "3 1 1 7")] // a save's negative total, crossing zero
    [InlineData("123456789012345678901234567890", "0 987654321098765432109876543210")]
    [InlineData("7", "1e200 1e200 1")] // past the first buffer (64 bytes): it grows
    public void Sums_agree_with_big_integer_sums(string start, string adds)
    {
        var tally = new BigTally();
        tally.Set(BigInteger.Parse(start));
        var expected = BigInteger.Parse(start);
        foreach (var a in adds.Split(' '))
        {
            var v = a.Contains('e') ? BigInteger.Pow(10, int.Parse(a[(a.IndexOf('e') + 1)..])) : BigInteger.Parse(a);
            tally.Add(v);
            expected += v;
            Assert.Equal(expected, tally.Value);
        }
    }

    [Fact]
    public void Set_and_clear_forget_what_was_added_and_a_negative_amount_is_refused()
    {
        var tally = new BigTally();
        tally.Add(BigInteger.Pow(2, 300) - 1);
        tally.Set(10);
        tally.Add(5);
        Assert.Equal(new BigInteger(15), tally.Value);
        tally.Clear();
        tally.Add(1);
        Assert.Equal(BigInteger.One, tally.Value);
        Assert.Throws<ArgumentOutOfRangeException>(() => tally.Add(-1));
        Assert.Equal(BigInteger.One, tally.Value);
    }
}
