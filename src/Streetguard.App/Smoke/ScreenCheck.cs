namespace Streetguard.App.Smoke;

/// <summary>Checks on a screenshot's RGBA8 pixels (row-major, 4 bytes a pixel).</summary>
public static class ScreenCheck
{
    /// <summary>Below this standard deviation of brightness (0–255) a picture counts as blank.</summary>
    public const double BlankThreshold = 6.0;

    /// <summary>Standard deviation of the pixels' brightness.</summary>
    public static double BrightnessDeviation(ReadOnlySpan<byte> rgba)
    {
        int n = rgba.Length / 4;
        if (n == 0) return 0;
        double sum = 0, sumSq = 0;
        for (int i = 0; i < n; i++)
        {
            double y = 0.2126 * rgba[i * 4] + 0.7152 * rgba[i * 4 + 1] + 0.0722 * rgba[i * 4 + 2];
            sum += y;
            sumSq += y * y;
        }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }

    /// <summary>Null when the picture has detail; otherwise why it looks blank.</summary>
    public static string? Blank(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return $"the picture is {width}x{height} with {rgba.Length} bytes";
        double sd = BrightnessDeviation(rgba[..(width * height * 4)]);
        return sd < BlankThreshold ? $"brightness varies by only {sd:F1} (threshold {BlankThreshold})" : null;
    }

    /// <summary>Strongly red and strongly blue pixels in the left and right halves.</summary>
    public readonly record struct SideCounts(int RedLeft, int RedRight, int BlueLeft, int BlueRight);

    public static SideCounts CountSides(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int redL = 0, redR = 0, blueL = 0, blueR = 0;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            bool red = r > 120 && r > 2 * g && r > 2 * b;
            bool blue = b > 120 && b > 3 * r && b > 2.5 * g; // the sky is bluish too, but far greener than this
            bool left = x < width / 2;
            if (red) { if (left) redL++; else redR++; }
            if (blue) { if (left) blueL++; else blueR++; }
        }
        return new SideCounts(redL, redR, blueL, blueR);
    }

    /// <summary>Null when red sits on the right and blue on the left (each at least <paramref name="minPixels"/>, mostly on its side).</summary>
    public static string? RedRightBlueLeft(SideCounts c, int minPixels = 200)
    {
        if (c.RedRight < minPixels) return $"too little red on the right ({c.RedRight} pixels, {c.RedLeft} on the left)";
        if (c.BlueLeft < minPixels) return $"too little blue on the left ({c.BlueLeft} pixels, {c.BlueRight} on the right)";
        if (c.RedLeft * 4 > c.RedRight) return $"red is on both sides ({c.RedLeft} left, {c.RedRight} right)";
        if (c.BlueRight * 4 > c.BlueLeft) return $"blue is on both sides ({c.BlueLeft} left, {c.BlueRight} right)";
        return null;
    }
}
