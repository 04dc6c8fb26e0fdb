/*
 * Pins how the game turns numbers, durations, sizes, text and objects into labels, digests and
 * bytes, and how it reads them back. Each test calls static helpers on VornExtensions or BigNumber
 * and compares the result with a literal worked out by hand, so changing a unit, a cut-off or an
 * encoding shows up as a failing row. The tests share no state and can run in any order; only the
 * file digest test touches the disk, under a unique temporary name.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Vorn;

namespace Game.Tests.Rules;

public class FormattingTests
{
    /// <summary>
    /// The expected labels fit a unit index of (length - 2) / 3 with the sign counted as a
    /// character: "1234567" gives 5 / 3 = 1 and drops three digits for 1234K, while "-1234" has
    /// five characters and already becomes -1K.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("9999", "9999")]
    [InlineData("10000", "10K")]
    [InlineData("99999", "99K")]
    [InlineData("123456", "123K")]
    [InlineData("1234567", "1234K")]
    [InlineData("12345678", "12M")]
    [InlineData("-12345", "-12K")]
    [InlineData("-1234", "-1K")]
    [InlineData("-123", "-123")]
    public void Labels_keep_two_to_four_leading_characters_cut_not_rounded(string input, string label)
    {
        Assert.Equal(label, VornExtensions.ToBigNumberFormat(input));
        // The text and the parsed number must give the same label.
        Assert.Equal(label, VornExtensions.ToBigNumberFormat(BigNumber.Parse(input)));
    }

    /// <summary>
    /// At 145 digits the index is 143 / 3 = 47, the last unit, leaving 145 - 141 = 4 digits. Past
    /// that the unit stays zz and the leading part grows, five digits at 146.
    /// </summary>
    [Theory]
    [InlineData(67, "1000*")]
    [InlineData(85, "1000ff")]
    [InlineData(145, "1000zz")]
    [InlineData(146, "10000zz")]
    [InlineData(150, "100000000zz")]
    public void Long_numbers_use_the_suffix_table_and_run_past_its_end(int digits, string label)
    {
        // Ten to the power digits - 1 has exactly that many digits.
        var v = BigInteger.Pow(10, digits - 1);
        Assert.Equal(label, VornExtensions.ToBigNumberFormat(v));
    }

    [Fact]
    public void Suffix_table_has_48_units_doubling_a_to_z_from_index_22()
    {
        Assert.Equal(48, VornExtensions.arrEndUnits.Length);
        Assert.Equal("", VornExtensions.arrEndUnits[0]);
        Assert.Equal("*", VornExtensions.arrEndUnits[21]);
        for (int i = 0; i < 26; i++)
            Assert.Equal(new string((char)('a' + i), 2), VornExtensions.arrEndUnits[22 + i]);
    }

    /// <summary>
    /// Index 0 also means no unit was found: "100aa" ends in a single 'a', which matches no entry
    /// because the letter units are doubled.
    /// </summary>
    [Theory]
    [InlineData("1234", 0)]
    [InlineData("12K", 1)]
    [InlineData("12q", 5)]
    [InlineData("12Q", 6)]
    [InlineData("100*", 21)]
    [InlineData("100aa", 0)]
    [InlineData("", 0)]
    public void End_unit_index_looks_at_the_last_character_only(string label, int index) =>
        Assert.Equal(index, VornExtensions.GetNumberEndUnitsIndex(label));

    /// <summary>
    /// The ticks here are whole seconds: 3661 is one hour, one minute and one second.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(300, "00:05:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(7200, "02:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "24:00:00")]
    [InlineData(360000, "100:00:00")]
    public void Time_labels_do_not_wrap_hours(long ticks, string label) =>
        Assert.Equal(label, VornExtensions.ToTimeFormat(ticks));

    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void Check10_pads_single_digits(long v, string text) => Assert.Equal(text, VornExtensions.Check10(v));

    /// <summary>
    /// One byte below 1048576 is still divided by 1024, and 1023.999 rounds to 1024.00KB.
    /// </summary>
    [Theory]
    [InlineData(1536f, "1.50KB")]
    [InlineData(1048575f, "1024.00KB")]
    [InlineData(3f * 1048576f, "3.00MB")]
    public void File_sizes_switch_to_megabytes_at_one_mebibyte(float bytes, string text) =>
        Assert.Equal(text, VornExtensions.ToFileSizeFormat(bytes));

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    public void MD5_is_upper_case_hex(string text, string digest) => Assert.Equal(digest, VornExtensions.MD5String(text));

    [Fact]
    public void MD5_hashes_non_ascii_characters_as_question_marks()
    {
        Assert.Equal(VornExtensions.MD5String("a?c"), VornExtensions.MD5String("aéc"));
    }

    [Fact]
    public void MD5File_matches_MD5String_of_the_same_bytes_and_fails_on_a_missing_file()
    {
        string path = Path.Combine(Path.GetTempPath(), "vorn-md5-" + Guid.NewGuid().ToString("N"));
        // ASCII writes no byte order mark, which would otherwise be hashed with the text.
        File.WriteAllText(path, "abc", Encoding.ASCII);
        try
        {
            Assert.Equal(VornExtensions.MD5String("abc"), VornExtensions.MD5File(path));
        }
        finally
        {
            File.Delete(path);
        }
        // The finally block has just deleted the file, so the same path now serves as the missing
        // one.
        Assert.ThrowsAny<IOException>(() => VornExtensions.MD5File(path));
    }

    /// <summary>
    /// System.Text.Json skips public fields unless told to include them, so the round trip also
    /// checks that setting.
    /// </summary>
    public sealed class Sample
    {
        public int tid;
        public string name = "";
        public List<int> levels = new();
    }

    [Fact]
    public void Object_bytes_round_trip_to_an_equal_object()
    {
        var original = new Sample { tid = 7, name = "hero_7", levels = { 1, 10, 100 } };
        var back = VornExtensions.BytesToObject<Sample>(VornExtensions.ObjectToBytes(original))!;
        Assert.Equal(7, back.tid);
        Assert.Equal("hero_7", back.name);
        Assert.Equal(new[] { 1, 10, 100 }, back.levels);
    }

    [Fact]
    public void Bytes_cannot_name_a_type_to_create()
    {
        // A payload that tries to smuggle in a type name comes back as plain data only.
        byte[] hostile = Encoding.UTF8.GetBytes("{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"x\"}");
        var tree = VornExtensions.BytesToObject(hostile);
        var element = Assert.IsType<JsonElement>(tree);
        Assert.Equal("System.IO.FileInfo, System.IO.FileSystem", element.GetProperty("$type").GetString());
    }

    [Fact]
    public void Bytes_that_are_not_a_serialised_object_fail()
    {
        byte[] junk = { 0xFF, 0x00, 0x13 };
        Assert.ThrowsAny<JsonException>(() => VornExtensions.BytesToObject(junk));
        Assert.ThrowsAny<JsonException>(() => VornExtensions.BytesToObject<Sample>(junk));
    }

    [Fact]
    public void Parsing_rejects_anything_but_decimal_text()
    {
        Assert.Equal(new BigInteger(-42), BigNumber.Parse("-42"));
        Assert.Throws<FormatException>(() => BigNumber.Parse("1e5"));
        // BigInteger.Parse would accept this trailing space by default, so the helper has to be
        // stricter.
        Assert.Throws<FormatException>(() => BigNumber.Parse("12 "));
        Assert.Throws<ArgumentNullException>(() => BigNumber.Parse(null!));
    }
}
