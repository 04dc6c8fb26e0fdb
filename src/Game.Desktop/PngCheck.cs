using Hearth;

namespace Vorn.Desktop;

/// <summary>Tells a real picture from a blank or flat one (a window that drew nothing).</summary>
public static class PngCheck
{
    /// <summary>Colours covering at least this share of the picture count towards its variety.</summary>
    public const double MinShare = 0.0005;

    public static int CountSignificantColours(PixelImage img)
    {
        var counts = new Dictionary<int, int>();
        var px = img.Rgba;
        for (int i = 0; i < px.Length; i += 4)
        {
            int key = px[i] << 16 | px[i + 1] << 8 | px[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int total = img.Width * img.Height, min = Math.Max(1, (int)(total * MinShare));
        return counts.Values.Count(c => c >= min);
    }

    /// <summary>At least three colours that each show noticeably: a background alone, or a background with bars, is not enough.</summary>
    public static bool ShowsPicture(PixelImage img) => CountSignificantColours(img) >= 3;

    /// <summary>Largest file checked: a screenshot of a large screen is a few megabytes.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Checks a PNG file; the message says what was found.</summary>
    public static (bool Ok, string Message) CheckFile(string path)
    {
        try
        {
            var img = PngCodec.Decode(BoundedFile.ReadAllBytes(path, MaxFileBytes));
            int n = CountSignificantColours(img);
            return (n >= 3, $"{path}: {img.Width}x{img.Height}, {n} significant colours");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return (false, $"{path}: {e.Message}");
        }
    }
}
