using System.Text;
using Raylib_cs;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The game's typeface in its regular and bold weights, loaded from the font files shipped beside
/// the program (Assets/Fonts), and the runtime's <see cref="ITextMeasurer"/>. Sizes are canvas
/// units: a label of font size s is one line s units tall, whatever the canvas scale, so layouts
/// measured here are drawn exactly as wide at any window size.
/// Must be created and disposed on the main thread, after the window is open.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Pixel sizes the glyph atlases are rasterised at. Text is drawn from the smallest one about as
    /// large as it shows; the largest also gives the advances every layout is measured with.
    /// </summary>
    public static readonly int[] AtlasSizes = [24, 48, 96];

    public const string RegularFile = "Inter-Regular.otf";
    public const string BoldFile = "Inter-Bold.otf";

    private FontSet(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>The folder the font files are read from.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>
    /// The code points loaded into the atlases: printable ASCII, Latin-1 Supplement, Latin
    /// Extended-A, common typographic punctuation, and every rune of <paramref name="extraText"/>
    /// (for instance the localised texts), in ascending order without repeats.
    /// </summary>
    public static int[] Codepoints(string? extraText = null)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++)
        {
            set.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            set.Add(c);
        }

        foreach (var c in "\u2013\u2014\u2018\u2019\u201A\u201C\u201D\u201E\u2022\u2026\u2039\u203A\u20AC\u2122\u2212\u00D7")
        {
            set.Add(c);
        }

        if (extraText != null)
        {
            foreach (var rune in extraText.EnumerateRunes())
            {
                if (rune.Value >= 32 && !Rune.IsControl(rune))
                {
                    set.Add(rune.Value);
                }
            }
        }

        return set.ToArray();
    }

    /// <summary>
    /// Loads both weights from <paramref name="folder"/> (see <see cref="StartLoading"/>), waiting
    /// for the atlases here. Main thread only, with the window open.
    /// </summary>
    public static FontSet Load(ILog log, string? folder = null, string? extraText = null)
    {
        var pending = StartLoading(log, folder, extraText);
        Waiting.Pumping(pending.Rasterized, Raylib.PollInputEvents);
        return pending.Finish();
    }

    /// <summary>
    /// Starts rasterising every atlas of both weights on worker threads, in parallel; nothing here
    /// touches GL, so it can run before the window opens. raylib warns about each glyph taller than
    /// its line (such as '|'), which is expected: lower its trace level first to keep that quiet. Finish it on the main thread once the
    /// window is open. A missing or unreadable file is reported once in the log and the other
    /// weight (or raylib's built-in font) stands in, so the program still shows its texts.
    /// With a <paramref name="cacheFolder"/>, each atlas is read from there when it was made before
    /// (see <see cref="FontCache"/>) and stored there when it had to be rasterised; entries of
    /// other fonts, sizes or glyph sets (an older version's) are deleted once the atlases are in.
    /// </summary>
    public static PendingFonts StartLoading(ILog log, string? folder = null, string? extraText = null, string? cacheFolder = null)
    {
        folder ??= DefaultFolder;
        var codepoints = Codepoints(extraText);
        var regularBytes = ReadFont(log, folder, RegularFile);
        var boldBytes = ReadFont(log, folder, BoldFile);
        var jobs = new List<Task<FontFace.Rasterized?>>();
        foreach (var bytes in new[] { regularBytes, boldBytes })
        {
            foreach (var size in AtlasSizes)
            {
                jobs.Add(bytes == null
                    ? Task.FromResult<FontFace.Rasterized?>(null)
                    : Task.Run(() => LoadAtlas(bytes, size, codepoints, cacheFolder)));
            }
        }

        if (cacheFolder != null && regularBytes != null && boldBytes != null)
        {
            var current = new HashSet<string>(StringComparer.Ordinal);
            foreach (var bytes in new[] { regularBytes, boldBytes })
            {
                foreach (var size in AtlasSizes)
                {
                    current.Add(Path.GetFileName(FontCache.PathFor(cacheFolder, bytes, size, codepoints)));
                }
            }

            Task.WhenAll(jobs).ContinueWith(_ => FontCache.DeleteAllBut(cacheFolder, current), TaskScheduler.Default);
        }

        return new PendingFonts(log, jobs);
    }

    /// <summary>Atlases being rasterised; <see cref="Finish"/> uploads them.</summary>
    internal sealed class PendingFonts
    {
        private readonly ILog _log;

        public PendingFonts(ILog log, List<Task<FontFace.Rasterized?>> jobs)
        {
            _log = log;
            Rasterized = Task.WhenAll(jobs);
        }

        /// <summary>Done when every atlas is rasterised (its result: the atlases, regular sizes first, then bold).</summary>
        public Task<FontFace.Rasterized?[]> Rasterized { get; }

        /// <summary>
        /// Makes textures of the atlases, once <see cref="Rasterized"/> is done (the caller waits for
        /// it, taking the window's events meanwhile). Main thread only, with the window open; once. With <paramref name="deferLargest"/> the largest size of each weight is made a
        /// texture later, by <see cref="UploadPending"/> (its upload is most of the cost, and the
        /// first frame can do without it).
        /// </summary>
        public FontSet Finish(bool deferLargest = false)
        {
            var atlases = Waiting.Finished(Rasterized);
            var n = AtlasSizes.Length;

            var regular = Upload(_log, RegularFile, atlases.Take(n).ToList(), deferLargest);
            var bold = Upload(_log, BoldFile, atlases.Skip(n).ToList(), deferLargest);

            bold ??= regular;
            regular ??= bold;
            if (regular == null || bold == null)
            {
                var builtIn = FontFace.BuiltIn();
                return new FontSet(builtIn, builtIn);
            }

            return new FontSet(regular, bold);
        }
    }

    private static FontFace.Rasterized? LoadAtlas(byte[] font, int size, int[] codepoints, string? cacheFolder)
    {
        var path = cacheFolder == null ? null : FontCache.PathFor(cacheFolder, font, size, codepoints);
        if (path != null && FontCache.TryRead(path, size, codepoints.Length) is { } cached)
        {
            return cached;
        }

        var atlas = FontFace.Rasterize(font, size, codepoints);
        if (atlas is { } made && path != null)
        {
            FontCache.TryWrite(path, made);
        }

        return atlas;
    }

    private static byte[]? ReadFont(ILog log, string folder, string file)
    {
        var path = Path.Combine(folder, file);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"font '{path}' could not be read ({e.Message}); using a stand-in font");
            return null;
        }
    }

    /// <summary>Makes a texture of one atlas kept back by <see cref="PendingFonts.Finish"/>; false when none is left. Main thread only.</summary>
    public bool UploadPending() => Regular.UploadPending() || (!ReferenceEquals(Bold, Regular) && Bold.UploadPending());

    private static FontFace? Upload(ILog log, string file, List<FontFace.Rasterized?> sizes, bool deferLargest)
    {
        if (sizes.All(s => s == null))
        {
            return null;
        }

        if (sizes.Any(s => s == null))
        {
            foreach (var s in sizes)
            {
                if (s is { } r)
                {
                    FontFace.Release(r);
                }
            }

            log.Warning($"font '{file}' could not be loaded; using a stand-in font");
            return null;
        }

        var face = FontFace.Upload(file, sizes.Select(s => s!.Value).ToList(), deferLargest);
        if (face == null)
        {
            log.Warning($"font '{file}' could not be uploaded; using a stand-in font");
        }

        return face;
    }

    /// <summary>A glyph atlas's texture and a white texel in it, for the shapes drawn with the text (see <see cref="FontFace.White"/>).</summary>
    public (uint TextureId, System.Numerics.Vector2 Uv) White => Regular.White;

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Face(bold).MeasureWidth(text, fontSize);

    public float LineHeight(float fontSize, bool bold) => fontSize;

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular))
        {
            Bold.Dispose();
        }
    }
}
