/*
 * Checks how MachO recognises a macOS binary and reads the oldest system version it runs on. The
 * binaries are built in memory: Thin writes one little-endian image with just the fields the tests
 * need, and Fat wraps several of them behind a big-endian table of slices. The offsets written
 * here must agree with each other, since a reader walks from one load command to the next by the
 * stored sizes.
 */
using System.Buffers.Binary;
using Vorn.Release;

namespace Release.Tests;

public class MachOTests
{
    // A 64-bit Mach-O header with one unrelated load command, then the command that names the oldest macOS.
    private static byte[] Thin(uint command, uint version)
    {
        // 72 bytes: a header of 32, the unrelated command of 16 at offset 32, and the version
        // command of 24 at offset 48.
        var b = new byte[32 + 16 + 24];
        BinaryPrimitives.WriteUInt32LittleEndian(b, 0xfeedfacf);
        // The number of load commands; a reader that stopped after the first would miss the
        // version.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(32), 0x19); // a segment
        // This command's size, which leads to the next one: 32 + 16 = 48.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(36), 16);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(48), command);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(52), 24);
        // The two commands keep the version in different places: this one has the platform at 56
        // and the version at 60, the other has the version straight at 56.
        if (command == 0x32)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(56), 1); // macOS
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(60), version);
        }
        else BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(56), version);
        return b;
    }

    private static byte[] Fat(params byte[][] slices)
    {
        // The slices start after 8 bytes of header and 20 for each table entry. Two slices of 72
        // bytes give 48, so their stored offsets are 48 and 48 + 72 = 120.
        int at = 8 + 20 * slices.Length;
        var head = new byte[at];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0xcafebabe);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)slices.Length);
        var body = new List<byte>();
        for (int i = 0; i < slices.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8 + i * 20 + 8), (uint)(at + body.Count));
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8 + i * 20 + 12), (uint)slices[i].Length);
            body.AddRange(slices[i]);
        }
        return [.. head, .. body];
    }

    /// <summary>
    /// Versions are packed as sixteen bits of major, eight of minor and eight of patch: 0x000E0601
    /// is 14, 6, 1.
    /// </summary>
    public static TheoryData<byte[], string> Binaries => new()
    {
        { Thin(0x32, 0x000F0000), "15.0.0" },          // LC_BUILD_VERSION, as raylib 5.5 is built
        { Thin(0x24, 0x000B0000), "11.0.0" },          // LC_VERSION_MIN_MACOSX of older tool chains
        { Thin(0x32, 0x000E0601), "14.6.1" },
        { Fat(Thin(0x32, 0x000C0000), Thin(0x32, 0x000F0000)), "15.0.0" }, // a universal binary: its newest slice
    };

    [Theory]
    [MemberData(nameof(Binaries))]
    public void The_oldest_macos_a_binary_runs_on_is_read_from_its_load_commands(byte[] binary, string want)
    {
        Assert.True(MachO.Is(binary));
        Assert.Equal(Version.Parse(want), MachO.MinimumMacOS(binary));
    }

    [Fact]
    public void Other_files_are_not_taken_for_binaries_and_a_binary_naming_no_version_is_refused()
    {
        Assert.False(MachO.Is("#!/bin/sh\n"u8.ToArray()));
        Assert.False(MachO.Is(new byte[4]));
        var none = Thin(0x32, 0x000F0000);
        // Offset 48 holds the version command's id. Changing it leaves a well-formed binary whose
        // commands name no version, which must raise an error and not yield a default.
        BinaryPrimitives.WriteUInt32LittleEndian(none.AsSpan(48), 0x1B); // the version command becomes a UUID
        Assert.Throws<InvalidDataException>(() => MachO.MinimumMacOS(none));
    }
}
