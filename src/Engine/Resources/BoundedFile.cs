namespace Hearth;

/// <summary>
/// Reads a file that somebody else put there (a content override, a save to import) without trusting it: only a
/// regular file with something in it, followed through links, and never more than a cap. A FIFO would block the
/// open and /dev/zero never ends; both report size 0, so they are turned away before anything is opened.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes; <see cref="IOException"/> saying why when it is not a regular file or is over <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("no such file", path);
        // A link's own size is its target's name: follow it to what would be read.
        var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo : info;
        if (target == null || !target.Exists) throw new IOException("it is a link to nothing readable");
        long length = target.Length;
        if (length == 0) throw new IOException("it is empty or not a regular file");
        if (length > maxBytes) throw new IOException($"it is {length} bytes, more than the {maxBytes} allowed");
        using var f = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        // The size can still change between the look and the read: never take more than the cap.
        var buffer = new byte[length];
        int read = f.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (read < buffer.Length) Array.Resize(ref buffer, read);
        if (f.ReadByte() >= 0) throw new IOException($"it grew past {length} bytes while being read");
        return buffer;
    }

    /// <summary>Like <see cref="ReadAllBytes"/>, as strict UTF-8 text (a byte that is not UTF-8 is refused, not replaced).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var utf8 = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        try
        {
            int skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            return utf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (System.Text.DecoderFallbackException) { throw new IOException("it is not UTF-8 text"); }
    }
}
