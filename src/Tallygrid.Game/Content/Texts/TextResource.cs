using System.Reflection;

namespace Tallygrid.Content;

/// <summary>
/// The text resource shipped inside the game assembly: one line per key, the key first and then
/// one text per language in the order of <see cref="LanguageNames"/>. Its first line is the header
/// "key" followed by those names.
/// </summary>
public static class TextResource
{
    /// <summary>The manifest name of the embedded resource.</summary>
    public const string ResourceName = "Tallygrid.texts.csv";

    /// <summary>Each language's name in its own language, in column order (language index 0 first).</summary>
    public static readonly string[] LanguageNames = ["English", "Français", "Deutsch", "Español", "Português", "Italiano"];

    /// <summary>The ISO 639-1 code of each language, in the same order as <see cref="LanguageNames"/>.</summary>
    public static readonly string[] LanguageCodes = ["en", "fr", "de", "es", "pt", "it"];

    private static readonly Lazy<string> Text = new(Read);

    /// <summary>
    /// The resource's text, read once. The file is authored with line-feed line ends; carriage
    /// returns before a line feed are removed so that a checkout that converted line ends does
    /// not leave one at the end of every text of the last language.
    /// </summary>
    public static string Load() => Text.Value;

    private static string Read()
    {
        using var stream = typeof(TextResource).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"embedded resource '{ResourceName}' is missing from {typeof(TextResource).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal);
    }
}
