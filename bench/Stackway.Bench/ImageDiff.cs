/*
 * Compares two images pixel by pixel, prints the first few differences and sums them up. The exit
 * code is 0 for equal pictures, 1 for different sizes or pixels, and 2 for bad arguments.
 */
using Raylib_cs;

namespace Stackway.Bench;

/// <summary>Counts the pixels in which two PNGs differ, to check that a faster path draws the same picture.</summary>
public static class ImageDiff
{
    private const int Show = 12;

    public static unsafe int Run(string[] args)
    {
        if (args.Length != 2 || !File.Exists(args[0]) || !File.Exists(args[1]))
        {
            Console.Error.WriteLine("image-diff A.png B.png");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(args[0]);
        var b = Raylib.LoadImage(args[1]);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.WriteLine($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
                return 1;
            }
            // Both images are brought to four bytes a pixel, which the span lengths and the step
            // of 4 below depend on.
            Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
            var pa = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 4);
            var pb = new ReadOnlySpan<byte>(b.Data, b.Width * b.Height * 4);
            int differing = 0, worst = 0;
            for (int i = 0; i < pa.Length; i += 4)
            {
                int d = 0;
                // Only red, green and blue are compared; a difference in alpha alone does not
                // count.
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[i + c] - pb[i + c]));
                // The counter goes up only when d > 0, and goes on counting after the twelfth
                // printed pixel.
                if (d > 0 && differing++ < Show)
                    Console.WriteLine($"  ({i / 4 % a.Width}, {i / 4 / a.Width}): {pa[i]},{pa[i + 1]},{pa[i + 2]} vs {pb[i]},{pb[i + 1]},{pb[i + 2]}");
                worst = Math.Max(worst, d);
            }
            Console.WriteLine($"{differing} of {a.Width * a.Height} pixels differ; largest channel difference {worst}");
            return differing == 0 ? 0 : 1;
        }
        finally
        {
            // The spans point into this native memory, so they must not be used after the unload.
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
