/*
 * Checks what WinResources builds by reading the bytes back at fixed offsets. One test takes a
 * version block alone and compares its strings and its packed numbers with the version given. The
 * other builds a whole resource file from two icon pictures, walks it entry by entry, and then
 * looks inside the icon group, the version block and the manifest.
 */
using System.Buffers.Binary;
using System.Xml.Linq;
using Vorn.Release;

namespace Release.Tests;

public class WinResourcesTests
{
    [Theory]
    [InlineData("1.0.0", "1.0.0.0")]
    [InlineData("2.13.4-beta", "2.13.4.0")]
    public void The_version_block_carries_the_game_name_the_exe_name_and_four_numbers(string version, string four)
    {
        byte[] info = WinResources.VersionInfo(version);

        var strings = WinResources.ReadStrings(info);
        Assert.Equal("Vorn Heroes", strings["FileDescription"]);
        Assert.Equal("Vorn Heroes", strings["ProductName"]);
        Assert.Equal("VornHeroes.exe", strings["OriginalFilename"]);
        Assert.Equal(four, strings["FileVersion"]);
        Assert.Equal(version, strings["ProductVersion"]);
        Assert.False(string.IsNullOrWhiteSpace(strings["CompanyName"]));
        // The fixed part Explorer reads the numbers from: its signature right after the 4-byte aligned key.
        Assert.Equal(0xFEEF04BDu, BinaryPrimitives.ReadUInt32LittleEndian(info.AsSpan(40)));
        var v = Version.Parse(four);
        Assert.Equal((uint)(v.Major << 16 | v.Minor), BinaryPrimitives.ReadUInt32LittleEndian(info.AsSpan(48)));
        Assert.Equal((uint)(v.Build << 16 | v.Revision), BinaryPrimitives.ReadUInt32LittleEndian(info.AsSpan(52)));
    }

    [Fact]
    public void The_res_file_holds_every_icon_picture_one_group_the_version_and_a_manifest_naming_the_game()
    {
        byte[] ico = IconFiles.Ico([new Hearth.PixelImage(16, 16), new Hearth.PixelImage(32, 32)]);
        byte[] res = WinResources.Res("1.2.3", ico);

        var entries = new List<(int Type, int Name, byte[] Data)>();
        // Each entry starts with its data size and its header size; the type and name ids are read
        // at 10 and 14, and the data follows the header. The step rounds up to a multiple of four,
        // so a 32-byte header with 5 data bytes moves on by 40, not 37.
        for (int at = 0; at < res.Length;)
        {
            Assert.Equal(0, at % 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(res.AsSpan(at)), header = BinaryPrimitives.ReadInt32LittleEndian(res.AsSpan(at + 4));
            entries.Add((BinaryPrimitives.ReadUInt16LittleEndian(res.AsSpan(at + 10)), BinaryPrimitives.ReadUInt16LittleEndian(res.AsSpan(at + 14)), res.AsSpan(at + header, size).ToArray()));
            at += (header + size + 3) & ~3;
        }

        // Order counts here: an entry of type 0 comes first, then one type 3 entry for each of the
        // two pictures.
        Assert.Equal([0, 3, 3, 14, 16, 24], entries.Select(e => e.Type));
        var group = entries.Single(e => e.Type == 14).Data;
        // The picture count in the group's header must match the two pictures passed in.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4)));
        Assert.Equal("1.2.3.0", WinResources.ReadStrings(entries.Single(e => e.Type == 16).Data)["FileVersion"]);
        var identity = XDocument.Parse(System.Text.Encoding.UTF8.GetString(entries.Single(e => e.Type == 24).Data))
            .Descendants().First(e => e.Name.LocalName == "assemblyIdentity");
        Assert.Equal("VornHeroes.Game", (string?)identity.Attribute("name"));
        Assert.Equal("1.2.3.0", (string?)identity.Attribute("version"));
    }
}
