/*
 * Checks the drawn game icon and the two icon containers built from it. GameIconTests samples
 * pixels from GameIcon.Draw at several sizes, while IconFileTests walks the ICO and ICNS bytes by
 * their own offsets and lengths and decodes each picture found. PNG data goes through PngCodec and
 * the smaller ICO pictures through ReadDib, so a wrong length or offset shows up as a failed
 * decode or a mismatch.
 */
using System.Buffers.Binary;
using Hearth;
using Vorn.Content;
using Vorn.Release;

namespace Release.Tests;

public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(256)]
    [InlineData(1024)]
    public void Every_size_is_a_card_with_clear_corners_and_a_coloured_middle(int size)
    {
        var img = GameIcon.Draw(size);
        Assert.Equal((size, size), (img.Width, img.Height));
        // Below the art size a corner pixel averages the cut corner with the frame: part clear, never solid.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
        {
            if (size >= GameIcon.ArtSize) Assert.Equal(0, img.GetPixel(x, y).A);
            else Assert.InRange(img.GetPixel(x, y).A, 0, 200);
        }
        Assert.Equal(255, img.GetPixel(size / 2, size / 2).A);
        // Only opaque pixels are counted, so blends along the clear edge cannot help reach the
        // twelve.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = img.GetPixel(x, y);
                if (p.A == 255) colours.Add((p.R, p.G, p.B));
            }
        Assert.True(colours.Count >= 12, $"{colours.Count} colours at {size}");
    }

    [Fact]
    public void Large_icons_keep_the_art_pixels_as_whole_blocks()
    {
        // 256 = 5 x 48 + a margin of 8: every art pixel is a 5 x 5 block of one colour.
        var img = GameIcon.Draw(256);
        for (int by = 0; by < GameIcon.ArtSize; by++)
            for (int bx = 0; bx < GameIcon.ArtSize; bx++)
            {
                var first = img.GetPixel(8 + bx * 5, 8 + by * 5);
                // k walks one block row by row: k = 7 is column 2, row 1. The last block starts at
                // 8 + 47 * 5 = 243 and ends at 247, leaving the far margin of 8.
                for (int k = 1; k < 25; k++) Assert.Equal(first, img.GetPixel(8 + bx * 5 + k % 5, 8 + by * 5 + k / 5));
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5000)]
    public void Sizes_out_of_range_are_refused(int size) => Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Draw(size));
}

public class IconFileTests
{
    /// <summary>
    /// The order matters: directory entry i is compared with size i and with picture i.
    /// </summary>
    private static readonly int[] IcoSizes = { 16, 24, 48, 256 };

    [Fact]
    public void Ico_entries_point_at_pictures_that_read_back_pixel_for_pixel()
    {
        var images = IcoSizes.Select(GameIcon.Draw).ToList();
        byte[] ico = IconFiles.Ico(images);
        var s = ico.AsSpan();
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(s));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(s[2..]));
        Assert.Equal(IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(s[4..]));
        // Picture data starts straight after the header and directory: 6 + 16 * 4 = 70. Each
        // entry's length then moves the expected offset on, so gaps, overlaps and trailing bytes
        // all fail.
        int expectedOffset = 6 + 16 * IcoSizes.Length;
        for (int i = 0; i < IcoSizes.Length; i++)
        {
            var e = s.Slice(6 + 16 * i, 16);
            int size = IcoSizes[i], length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            // Width and height have one byte each, which cannot hold 256; the format writes 0 for
            // it.
            Assert.Equal(size == 256 ? 0 : size, e[0]);
            Assert.Equal(size == 256 ? 0 : size, e[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            Assert.Equal(expectedOffset, offset);
            expectedOffset += length;
            var decoded = size == 256 ? PngCodec.Decode(s.Slice(offset, length).ToArray()) : ReadDib(s.Slice(offset, length));
            Assert.Equal((size, size), (decoded.Width, decoded.Height));
            Assert.Equal(images[i].Rgba, decoded.Rgba);
        }
        Assert.Equal(ico.Length, expectedOffset);
    }

    // A reader of its own, as Windows reads it: bottom-up BGRA rows, then the mask rows, height given twice over.
    private static PixelImage ReadDib(ReadOnlySpan<byte> b)
    {
        int w = BinaryPrimitives.ReadInt32LittleEndian(b[4..]), h2 = BinaryPrimitives.ReadInt32LittleEndian(b[8..]);
        Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(b));
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(b[14..]));
        // The stored height covers colour rows and mask rows, hence the halving. Mask rows hold
        // one bit per pixel padded to 4 bytes: width 16 takes 4 bytes, width 48 takes 8.
        int h = h2 / 2, maskStride = (w + 31) / 32 * 4;
        Assert.Equal(40 + w * h * 4 + maskStride * h, b.Length);
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Rows are stored from the bottom up, so y = 0 is read from the last one.
                int p = 40 + ((h - 1 - y) * w + x) * 4;
                img.SetPixel(x, y, b[p + 2], b[p + 1], b[p], b[p + 3]);
                // Mask bits run from the high bit down: x = 10 is bit 0x20 of byte 1. The bit must
                // be set exactly where alpha is 0, so a partly clear pixel stays unmasked.
                bool masked = (b[40 + w * h * 4 + (h - 1 - y) * maskStride + x / 8] & (0x80 >> (x % 8))) != 0;
                Assert.Equal(b[p + 3] == 0, masked);
            }
        return img;
    }

    [Fact]
    public void Ico_refuses_pictures_windows_cannot_hold()
    {
        // Refused in turn: no pictures, a picture that is not square, and one above 256.
        // Assert.Throws wants exactly ArgumentException, so a derived type would fail.
        Assert.Throws<ArgumentException>(() => IconFiles.Ico(Array.Empty<PixelImage>()));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico(new[] { new PixelImage(32, 16) }));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico(new[] { new PixelImage(512, 512) }));
    }

    [Fact]
    public void Icns_elements_chain_to_the_end_and_each_holds_its_size()
    {
        byte[] icns = IconFiles.Icns(GameIcon.Draw);
        var s = icns.AsSpan();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(s[..4]));
        // ICNS numbers are big-endian, unlike ICO, and this total includes the 8-byte file header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(s[4..]));
        var seen = new List<string>();
        int at = 8;
        while (at < icns.Length)
        {
            string type = System.Text.Encoding.ASCII.GetString(s.Slice(at, 4));
            // An element's length counts its own 8-byte header, so the picture takes length - 8
            // bytes and the next element begins length bytes on.
            int length = BinaryPrimitives.ReadInt32BigEndian(s[(at + 4)..]);
            int size = IconFiles.IcnsTypes.Single(t => t.Type == type).Size;
            var img = PngCodec.Decode(s.Slice(at + 8, length - 8).ToArray());
            Assert.Equal((size, size), (img.Width, img.Height));
            seen.Add(type);
            at += length;
        }
        Assert.Equal(icns.Length, at);
        // Types must appear in the table's order, with none missing or repeated.
        Assert.Equal(IconFiles.IcnsTypes.Select(t => t.Type), seen);
    }

    /// <summary>
    /// Only the request for 128 gets a wrong picture, a 64 one, so the refusal has to come from
    /// checking what the callback returns.
    /// </summary>
    [Fact]
    public void Icns_refuses_a_picture_of_the_wrong_size() =>
        Assert.Throws<ArgumentException>(() => IconFiles.Icns(size => GameIcon.Draw(size == 128 ? 64 : size)));
}
