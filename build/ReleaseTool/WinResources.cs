/*
 * Builds the bytes of a .res file with version block, icon and manifest, and reads the strings
 * back out of a version block. Res is the writing path: it passes each resource to Entry, taking
 * the version block from VersionInfo, which nests blocks made by Node. ReadStrings goes through
 * the same layout with Walk, so Node and Walk must agree on lengths and padding. Strings and Four
 * serve both sides: they supply the values written here and those the check-windows command
 * expects in the executable.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vorn.Release;

/// <summary>
/// The Windows resources of the game's executable, written as a .res file the compiler embeds (the SDK then
/// copies them into VornHeroes.exe): the version Explorer and Task Manager show, the icon and the manifest.
/// The compiler's own would name the file VornHeroes.dll and carry a placeholder manifest.
/// </summary>
public static class WinResources
{
    /// <summary>
    /// Windows' own numbers for these resource types; check-windows looks for 14, 16 and 24 by
    /// value.
    /// </summary>
    private const int Icon = 3, GroupIcon = 14, VersionType = 16, Manifest = 24;
    /// <summary>
    /// Language and code page. In hexadecimal they make the string table's key, "040904B0", and the
    /// Translation value must hold the same pair.
    /// </summary>
    private const ushort English = 0x0409, Unicode = 1200;

    public const string Product = "Vorn Heroes", Company = "The Vorn Heroes developers", ExeName = "VornHeroes.exe";

    /// <summary>Four numbers, as Windows versions are: "1.2.3" is 1.2.3.0.</summary>
    public static Version Four(string version)
    {
        // Any suffix is cut off first: "1.2.3-beta+5" parses as 1.2.3. Version gives -1 for parts
        // not named, which Max raises to 0. A single number such as "1" makes Parse throw.
        var v = Version.Parse(version.Split('-', '+')[0]);
        return new Version(v.Major, v.Minor, Math.Max(v.Build, 0), Math.Max(v.Revision, 0));
    }

    public static IReadOnlyDictionary<string, string> Strings(string version) => new Dictionary<string, string>
    {
        ["CompanyName"] = Company,
        ["FileDescription"] = Product,
        ["FileVersion"] = Four(version).ToString(),
        ["InternalName"] = "VornHeroes",
        ["LegalCopyright"] = "Copyright (c) 2026-2027 " + Company + ", MIT licence",
        ["OriginalFilename"] = ExeName,
        ["ProductName"] = Product,
        ["ProductVersion"] = version,
    };

    /// <summary>
    /// The check-windows command searches for the name and version attributes side by side, in this
    /// order and spacing, so rearranging them makes it fail. The {"{"} pieces put literal braces
    /// into the interpolated text.
    /// </summary>
    public static string ManifestXml(string version) => $"""
        <?xml version="1.0" encoding="UTF-8" standalone="yes"?>
        <assembly xmlns="urn:schemas-microsoft-com:asm.v1" manifestVersion="1.0">
          <assemblyIdentity type="win32" name="VornHeroes.Game" version="{Four(version)}" processorArchitecture="amd64"/>
          <description>{Product}</description>
          <trustInfo xmlns="urn:schemas-microsoft-com:asm.v2">
            <security>
              <requestedPrivileges xmlns="urn:schemas-microsoft-com:asm.v3">
                <requestedExecutionLevel level="asInvoker" uiAccess="false"/>
              </requestedPrivileges>
            </security>
          </trustInfo>
          <compatibility xmlns="urn:schemas-microsoft-com:compatibility.v1">
            <application>
              <!-- Windows 10 and 11, the only ones .NET 10 runs on. -->
              <supportedOS Id="{"{"}8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a{"}"}"/>
            </application>
          </compatibility>
          <application xmlns="urn:schemas-microsoft-com:asm.v3">
            <windowsSettings>
              <!-- What the window library asks for at start anyway: sharp on every monitor's scale. -->
              <dpiAware xmlns="http://schemas.microsoft.com/SMI/2005/WindowsSettings">true/pm</dpiAware>
              <dpiAwareness xmlns="http://schemas.microsoft.com/SMI/2016/WindowsSettings">PerMonitorV2</dpiAwareness>
              <longPathAware xmlns="http://schemas.microsoft.com/SMI/2016/WindowsSettings">true</longPathAware>
            </windowsSettings>
          </application>
        </assembly>

        """;

    /// <summary>The .res file: version, the .ico's pictures as one icon group, the manifest.</summary>
    public static byte[] Res(string version, byte[] ico)
    {
        var ms = new MemoryStream();
        Entry(ms, 0, 0, 0, []); // a .res file opens with an empty entry
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        // An .ico entry takes 16 bytes and a group entry 14, because the 4-byte file offset gives
        // way to a 2-byte picture id. Two pictures need 6 + 28 = 34 bytes.
        var group = new byte[6 + 14 * count];
        ico.AsSpan(0, 6).CopyTo(group);
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            // Pictures are numbered from 1, and the group entry below must carry the same number
            // to find its picture.
            Entry(ms, Icon, i + 1, 0x1010, ico.AsSpan(offset, length).ToArray());
            // The first 12 bytes, from dimensions to data length, are the same in both formats.
            e[..12].CopyTo(group.AsSpan(6 + 14 * i));
            BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(6 + 14 * i + 12), (ushort)(i + 1));
        }
        Entry(ms, GroupIcon, 32512, 0x1030, group); // the name the compiler gives an application's icon
        Entry(ms, VersionType, 1, 0x0030, VersionInfo(version));
        // The bytes must be UTF-8, as the XML declaration says.
        Entry(ms, Manifest, 1, 0x0030, Encoding.UTF8.GetBytes(ManifestXml(version)));
        return ms.ToArray();
    }

    /// <summary>
    /// Appends one resource: a 32-byte header, the data, then zeros up to a 4-byte boundary where
    /// the next header starts.
    /// </summary>
    private static void Entry(MemoryStream ms, int type, int name, ushort flags, byte[] data)
    {
        var h = new byte[32];
        // The data's own length, without the padding added at the end.
        BinaryPrimitives.WriteInt32LittleEndian(h, data.Length);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(4), 32);
        // 0xFFFF says that a number follows instead of a text, here for the type and below for the
        // name.
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(8), 0xFFFF);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(10), (ushort)type);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(12), 0xFFFF);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(14), (ushort)name);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), flags);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), type == 0 ? (ushort)0 : English);
        ms.Write(h);
        ms.Write(data);
        while (ms.Length % 4 != 0) ms.WriteByte(0);
    }

    /// <summary>VS_VERSIONINFO: the fixed numbers, then the strings of one language, then that language's id.</summary>
    public static byte[] VersionInfo(string version)
    {
        var v = Four(version);
        // Fields not set below stay zero.
        var fixedInfo = new byte[52];
        var f = fixedInfo.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(f, 0xFEEF04BD);
        BinaryPrimitives.WriteUInt32LittleEndian(f[4..], 0x00010000);
        uint ms = (uint)(v.Major << 16 | v.Minor), ls = (uint)(v.Build << 16 | v.Revision);
        BinaryPrimitives.WriteUInt32LittleEndian(f[8..], ms);
        BinaryPrimitives.WriteUInt32LittleEndian(f[12..], ls);
        BinaryPrimitives.WriteUInt32LittleEndian(f[16..], ms);
        BinaryPrimitives.WriteUInt32LittleEndian(f[20..], ls);
        BinaryPrimitives.WriteUInt32LittleEndian(f[24..], 0x3F);
        BinaryPrimitives.WriteUInt32LittleEndian(f[32..], 0x00040004); // Windows NT, 32-bit API
        BinaryPrimitives.WriteUInt32LittleEndian(f[36..], 1); // an application
        // Text lengths count characters with the closing zero: "VornHeroes" counts 11.
        var strings = Strings(version).Select(kv => Node(kv.Key, Utf16(kv.Value), 1, kv.Value.Length + 1, [])).ToArray();
        var translation = new byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(translation, English);
        BinaryPrimitives.WriteUInt16LittleEndian(translation.AsSpan(2), Unicode);
        return Node("VS_VERSION_INFO", fixedInfo, 0, 52,
        [
            Node("StringFileInfo", [], 1, 0, [Node($"{English:X4}{Unicode:X4}", [], 1, 0, strings)]),
            Node("VarFileInfo", [], 1, 0, [Node("Translation", translation, 0, 4, [])]),
        ]);
    }

    private static byte[] Utf16(string s) => Encoding.Unicode.GetBytes(s + "\0");

    // Every block: length, value length (in characters for text), type (1 text, 0 binary), key, value, children,
    // each part starting on a 4-byte boundary; the length leaves out the padding after the last part.
    private static byte[] Node(string key, byte[] value, int type, int valueLength, byte[][] children)
    {
        var ms = new MemoryStream();
        // Room for the three header fields, filled in once the length is known.
        ms.Write(new byte[6]);
        ms.Write(Utf16(key));
        // Padding is counted from the block's own start, which works because each child is placed
        // on a 4-byte boundary of its parent. For "Translation", 6 + 24 bytes are padded to 32,
        // and its 4-byte value makes the length 36.
        Pad(ms);
        ms.Write(value);
        // Padding goes before a child and not after it, so the last one adds none to the parent's
        // length.
        foreach (var c in children) { Pad(ms); ms.Write(c); }
        var b = ms.ToArray();
        // The length field has 16 bits, so a block must stay below 65,536 bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)b.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), (ushort)valueLength);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), (ushort)type);
        return b;
    }

    private static void Pad(MemoryStream ms) { while (ms.Length % 4 != 0) ms.WriteByte(0); }

    /// <summary>The strings of a VS_VERSIONINFO block, as Explorer reads them.</summary>
    public static Dictionary<string, string> ReadStrings(ReadOnlySpan<byte> info)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        Walk(info, found, depth: 0);
        return found;
    }

    /// <summary>
    /// Visits a block and its children. Depth 0 is the root, 1 StringFileInfo or VarFileInfo, 2 the
    /// table of one language and 3 a single string.
    /// </summary>
    private static void Walk(ReadOnlySpan<byte> b, Dictionary<string, string> found, int depth)
    {
        int length = BinaryPrimitives.ReadUInt16LittleEndian(b), valueLength = BinaryPrimitives.ReadUInt16LittleEndian(b[2..]);
        int type = BinaryPrimitives.ReadUInt16LittleEndian(b[4..]);
        // Six bytes are the header alone; a length beyond the span would reach outside the data.
        if (length < 6 || length > b.Length) throw new InvalidDataException($"a version block says {length} bytes in {b.Length}");
        // Cutting to the block's own length keeps the reads below out of its siblings.
        b = b[..length];
        int end = 6;
        while (BinaryPrimitives.ReadUInt16LittleEndian(b[end..]) != 0) end += 2;
        string key = Encoding.Unicode.GetString(b[6..end]);
        // The 2 steps over the key's closing zero, as Node wrote it.
        int at = Align(end + 2);
        int valueBytes = type == 1 ? valueLength * 2 : valueLength;
        if (depth == 3)
        {
            // The closing zero is left out: 11 characters are 22 bytes, of which 20 are read. Max
            // covers a value of length 0, and a repeated key keeps its last value.
            found[key] = Encoding.Unicode.GetString(b.Slice(at, Math.Max(0, valueBytes - 2)));
            return;
        }
        if (depth == 1 && key != "StringFileInfo") return; // the language list holds no strings
        // Skips the block's own value, such as the 52 fixed bytes at the root, to reach the first
        // child.
        at = Align(at + valueBytes);
        while (at + 6 <= b.Length)
        {
            int child = BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
            // A zero length is taken as trailing padding; without this stop, Walk would reject it
            // as a broken block.
            if (child == 0) break;
            Walk(b[at..], found, depth + 1);
            at = Align(at + child);
        }
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 30 becomes 32, and 32 stays 32.
    /// </summary>
    private static int Align(int n) => (n + 3) & ~3;
}
