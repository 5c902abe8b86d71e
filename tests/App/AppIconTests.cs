/*
 * Runs the program as a separate process with --icons and checks its exit code, its error text and
 * the files it leaves. Each test has its own unique path in _dir, which is not created beforehand:
 * one test lets the program make it a folder, the other puts a file there to block it, and Dispose
 * removes either. Shrink and MeanDifference then compare the 512-pixel icon with smaller ones in
 * premultiplied colour.
 */
using Numbra.Tests.Window;

namespace Numbra.Tests.Application;

/// <summary>The icon files the desktop gets: the icon theme's layout and sizes, one picture at every size.</summary>
public sealed class AppIconTests : IDisposable
{
    /// <summary>
    /// The listing must match these sizes exactly, so a size added to or dropped from the program
    /// has to change here too.
    /// </summary>
    private static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-icons-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Icons_writes_a_png_for_every_size_of_the_icon_theme_and_nothing_else()
    {
        var run = NumbraProcess.Run(["--icons", _dir], TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.StandardError);

        // Both lists are sorted because GetFiles promises no order. Comparing whole lists also
        // catches stray files.
        Assert.Equal(
            ThemeSizes.Select(s => Path.Combine($"{s}x{s}", "apps", "numbra.png")).Order(),
            Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_dir, f)).Order());
        foreach (int size in ThemeSizes)
        {
            // Pixel packs red into the top byte and alpha into the lowest, so the masks below read
            // alpha alone.
            var png = PngImage.Read(Path.Combine(_dir, $"{size}x{size}", "apps", "numbra.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // A rounded tile: clear in the corners, solid in the middle, and more than a blot of one colour.
            Assert.Equal(0u, png.Pixel(0, 0) & 0xFF);
            Assert.Equal(0u, png.Pixel(size - 1, size - 1) & 0xFF);
            Assert.Equal(0xFFu, png.Pixel(size / 2, size / 2) & 0xFF);
            Assert.True(png.DistinctColours() > 8, $"the {size}-pixel icon has {png.DistinctColours()} colours");
        }

        // Every size is the same picture: the largest, averaged down, looks like each smaller one.
        var large = PngImage.Read(Path.Combine(_dir, "512x512", "apps", "numbra.png"));
        // Shrink needs whole blocks, so 24 and 48, which do not divide 512, are left out; 16, 32,
        // 64, 128 and 256 are compared.
        foreach (int size in ThemeSizes.Where(s => s < 512 && 512 % s == 0))
        {
            var small = PngImage.Read(Path.Combine(_dir, $"{size}x{size}", "apps", "numbra.png"));
            double difference = MeanDifference(Shrink(large, 512 / size), small);
            // The difference is on a scale of 0 to 255, so 8 is about 3 percent, which leaves room
            // for edges smoothed differently at each size.
            Assert.True(difference < 8, $"the {size}-pixel icon differs from the large one by {difference:0.0} per channel");
        }
    }

    [Fact]
    public void Icons_into_a_folder_that_cannot_be_made_exits_1_with_a_plain_message()
    {
        // With a file at this path, no folder can be made beneath it.
        File.WriteAllText(_dir, "a file where the folder should go");
        var run = NumbraProcess.Run(["--icons", Path.Combine(_dir, "hicolor")], TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("numbra: cannot write the icons to ", run.StandardError);
        // Lines of a .NET stack trace begin this way, so this proves that no trace is printed.
        Assert.DoesNotContain("   at ", run.StandardError);
    }

    /// <summary>Premultiplied RGBA averages over <paramref name="factor"/> × <paramref name="factor"/> blocks.</summary>
    private static double[] Shrink(PngImage png, int factor)
    {
        // The width serves for both sides, so the picture must be square and its width a multiple
        // of the factor.
        int w = png.Width / factor;
        var result = new double[w * w * 4];
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                // Weighting by alpha keeps the hidden colour of clear pixels out of the average.
                // One solid pixel with red 255 among three clear ones gives 63.75 for both red and
                // alpha.
                double a = (p & 0xFF) / 255.0;
                // With factor 32, w is 16 and pixel (40, 70) falls in block (1, 2), so it adds to
                // index (2 × 16 + 1) × 4 = 132.
                int at = ((y / factor) * w + x / factor) * 4;
                result[at] += (p >> 24) * a;
                result[at + 1] += (p >> 16 & 0xFF) * a;
                result[at + 2] += (p >> 8 & 0xFF) * a;
                result[at + 3] += a * 255;
            }
        for (int i = 0; i < result.Length; i++) result[i] /= factor * factor;
        return result;
    }

    /// <summary>
    /// The array must hold four values for each pixel of the small picture, row by row. The small
    /// picture's colours are multiplied by alpha here so that both sides are premultiplied.
    /// </summary>
    private static double MeanDifference(double[] shrunk, PngImage small)
    {
        double sum = 0;
        for (int y = 0; y < small.Height; y++)
            for (int x = 0; x < small.Width; x++)
            {
                uint p = small.Pixel(x, y);
                double a = (p & 0xFF) / 255.0;
                int at = (y * small.Width + x) * 4;
                sum += Math.Abs(shrunk[at] - (p >> 24) * a) + Math.Abs(shrunk[at + 1] - (p >> 16 & 0xFF) * a)
                    + Math.Abs(shrunk[at + 2] - (p >> 8 & 0xFF) * a) + Math.Abs(shrunk[at + 3] - a * 255);
            }
        return sum / (small.Width * small.Height * 4);
    }

    public void Dispose()
    {
        // A file and a folder need different calls, and if the run made nothing there is nothing
        // to delete.
        if (File.Exists(_dir)) File.Delete(_dir);
        else if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
