using Google.Protobuf;
using Protos;

namespace VornNet;

/// <summary>One frame: the 4-byte little-endian message id, then the protobuf payload.</summary>
public class WSMsgBase
{
    public uint ID;
    public byte[] MetaData;

    public WSMsgBase(MSGID id, IMessage msg)
    {
        ID = (uint)id;
        MetaData = msg.ToByteArray();
    }

    /// <summary>A received frame; the caller has checked it holds the 4 id bytes.</summary>
    public WSMsgBase(byte[] buf)
    {
        ID = BytesToUInt32(buf);
        MetaData = buf.AsSpan(4).ToArray();
    }

    public byte[] GetBinaryData()
    {
        var frame = new byte[MetaData.Length + 4];
        UInt32ToBytes(ID).CopyTo(frame, 0);
        MetaData.CopyTo(frame, 4);
        return frame;
    }

    public static uint BytesToUInt32(byte[] des) =>
        des[0] | ((uint)des[1] << 8) | ((uint)des[2] << 16) | ((uint)des[3] << 24);

    public static byte[] UInt32ToBytes(uint value) =>
        new[] { (byte)(value & 0xFF), (byte)((value >> 8) & 0xFF), (byte)((value >> 16) & 0xFF), (byte)((value >> 24) & 0xFF) };

    /// <summary>The schema's name of an identifier (GAME_LOGIN), or the number when the schema has none.</summary>
    public static string IdName(uint id)
    {
        var value = id <= int.MaxValue ? MsgidReflection.Descriptor.EnumTypes[0].FindValueByNumber((int)id) : null;
        return value?.Name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string IdName(MSGID id) => IdName((uint)id);
}
