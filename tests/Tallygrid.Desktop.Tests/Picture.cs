using System.Diagnostics;

namespace Tallygrid.Desktop.Tests;

/// <summary>A rectangle of a picture, in pixels from its top left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A picture the window tests look at, as 8-bit RGB rows: a screenshot the program saved (PNG), or
/// the window's picture read back from the X server (ImageMagick's import).
/// </summary>
internal sealed record Picture(int Width, int Height, byte[] Rgb)
{
    /// <summary>A PNG the program saved (read with raylib).</summary>
    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        try
        {
            Assert.True(image.Width > 0, $"{path} is not a PNG raylib can read");
            var rgb = new byte[image.Width * image.Height * 3];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    var i = (y * image.Width + x) * 3;
                    (rgb[i], rgb[i + 1], rgb[i + 2]) = (c.R, c.G, c.B);
                }
            }

            return new Picture(image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The window's picture as the X server holds it now.</summary>
    public static Picture Of(string window)
    {
        var start = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-window", window, "-depth", "8", "ppm:-" })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        using var bytes = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(bytes);
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "import did not finish");
        Assert.True(process.ExitCode == 0, $"import failed: {error}");
        return Parse(bytes.ToArray());
    }

    /// <summary>A binary PPM: "P6", width, height, 255, each after white space, then the pixels.</summary>
    private static Picture Parse(byte[] ppm)
    {
        var at = 0;
        string Field()
        {
            while (char.IsWhiteSpace((char)ppm[at]))
            {
                at++;
            }

            var begin = at;
            while (!char.IsWhiteSpace((char)ppm[at]))
            {
                at++;
            }

            return System.Text.Encoding.ASCII.GetString(ppm, begin, at - begin);
        }

        Assert.Equal("P6", Field());
        var width = int.Parse(Field());
        var height = int.Parse(Field());
        Assert.Equal("255", Field());
        at++;
        Assert.Equal(width * height * 3, ppm.Length - at);
        return new Picture(width, height, ppm[at..]);
    }

    /// <summary>Writes the picture as a PNG (with ImageMagick), for a look (see <see cref="ShotFolder"/>).</summary>
    public void SaveAsPng(string path)
    {
        var start = new ProcessStartInfo("convert") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-size", $"{Width}x{Height}", "-depth", "8", "rgb:-", path })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        process.StandardInput.BaseStream.Write(Rgb);
        process.StandardInput.Close();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000) && process.ExitCode == 0, $"convert failed: {error}");
    }

    /// <summary>The pixel's colour (opaque).</summary>
    public Raylib_cs.Color At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return new Raylib_cs.Color(Rgb[i], Rgb[i + 1], Rgb[i + 2], (byte)255);
    }

    /// <summary>How many different colours the picture holds (a nearly blank one holds few).</summary>
    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgb.Length; i += 3)
        {
            seen.Add(Rgb[i] << 16 | Rgb[i + 1] << 8 | Rgb[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>Whether any pixel of the region differs clearly from the same pixel of <paramref name="other"/>.</summary>
    public bool Differs(Picture other, PixelRect r) => DifferingShare(other, r) > 0;

    public byte[] Crop(PixelRect r)
    {
        var rows = new byte[r.Width * r.Height * 3];
        for (var y = 0; y < r.Height; y++)
        {
            Array.Copy(Rgb, ((r.Y + y) * Width + r.X) * 3, rows, y * r.Width * 3, r.Width * 3);
        }

        return rows;
    }

    /// <summary>The share of the region's pixels that differ clearly from the same pixels of <paramref name="other"/>.</summary>
    public double DifferingShare(Picture other, PixelRect r)
    {
        var differing = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
        {
            for (var x = r.X; x < r.X + r.Width; x++)
            {
                var i = (y * Width + x) * 3;
                if (Math.Abs(Rgb[i] - other.Rgb[i]) + Math.Abs(Rgb[i + 1] - other.Rgb[i + 1]) + Math.Abs(Rgb[i + 2] - other.Rgb[i + 2]) > 24)
                {
                    differing++;
                }
            }
        }

        return differing / (double)(r.Width * r.Height);
    }

    /// <summary>Whether the pixel is the light paper colour (247, 244, 238), give or take a little.</summary>
    public bool IsPaper(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return Math.Abs(Rgb[i] - 247) + Math.Abs(Rgb[i + 1] - 244) + Math.Abs(Rgb[i + 2] - 238) < 12;
    }
}
