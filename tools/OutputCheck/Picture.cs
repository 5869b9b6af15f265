using StbImageSharp;

namespace OutputCheck;

/// <summary>
/// Whether a screenshot shows something: a PNG, decoded whatever its layout (bit depth, colour type, interlacing),
/// with at least <see cref="MinColours"/> distinct colours, none of which covers more than <see cref="MaxShare"/>
/// of the picture. A window that drew nothing, or only its clear colour, fails.
/// </summary>
internal static class Picture
{
    public const int MinColours = 16;
    public const double MaxShare = 0.98;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static Report Check(string path)
    {
        if (!File.Exists(path))
        {
            return Report.Fail($"{path}: no such file");
        }

        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan().StartsWith(PngSignature))
        {
            return Report.Fail($"{path}: not a PNG");
        }

        // The decoder says what is wrong with damaged data only by what it throws.
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            return Report.Fail($"{path}: the PNG cannot be decoded ({e.Message})");
        }

        var counts = new Dictionary<uint, int>();
        var pixels = image.Data;
        for (var i = 0; i + 3 < pixels.Length; i += 4)
        {
            var colour = BitConverter.ToUInt32(pixels, i);
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }

        var total = image.Width * image.Height;
        var commonest = counts.Count == 0 ? 0 : counts.Values.Max();
        var line = $"{path}: {image.Width}x{image.Height}, {counts.Count} distinct colours, the commonest covers {100.0 * commonest / Math.Max(total, 1):F1}%";
        return counts.Count < MinColours || commonest > MaxShare * total
            ? Report.Fail(line, $"{path}: looks blank")
            : Report.Pass(line);
    }
}
