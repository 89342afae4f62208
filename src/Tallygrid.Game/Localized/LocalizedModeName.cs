using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;

namespace Kro_Localized;

/// <summary>
/// Shows a mode's name in the chosen language on a label that other code fills with the mode's
/// catalogue name (the header, the mode list): a catalogue name written into the label is replaced
/// by the text of its key "mode_" + the name in lower case, now and after each language change.
/// Names outside the catalogue are left as written, except the other modes named in <see cref="otherNames"/>.
/// </summary>
public sealed class LocalizedModeName : SceneComponent
{
    public const string KeyPrefix = "mode_";

    public Text? label;
    public LocalizedSearchWordSO? searchWord;
    public DifficultDataContainerSO? catalogue;
    public GameEventSO? onChangedLocalizedEvent;

    /// <summary>Writes a day's game, named by its date, as the player's language writes that date (null: left as named).</summary>
    public Func<DateTime, string>? dayName;

    /// <summary>
    /// The key of the phrase that a "name-time" line (the continue control's) is written as, with
    /// {0} the mode and {1} the time; empty keeps the line as "name-time" with the name translated.
    /// </summary>
    public string phraseKey = "";

    /// <summary>Names of modes outside the catalogue that have a text of their own (the tutorial).</summary>
    public readonly List<string> otherNames = new();
    private readonly GameEventData _changedLocalizedEvent = new();
    private string? _raw;
    private string? _shown;

    protected override void OnEnable()
    {
        if (onChangedLocalizedEvent != null)
        {
            GameEventUtility.SubscribeEvent(this, onChangedLocalizedEvent, _changedLocalizedEvent, _ => Show(_raw));
        }

        // The language may have changed while the label was hidden (and the label been written anew).
        Show(label != null && label.Value != _shown ? label.Value : _raw);
    }

    protected override void OnDisable() => onChangedLocalizedEvent?.Unsubscribe(_changedLocalizedEvent);

    protected override void LateUpdate()
    {
        if (label != null && !ReferenceEquals(label.Value, _shown) && label.Value != _shown)
        {
            Show(label.Value);
        }
    }

    /// <summary>A mode's name in the chosen language (its own name when it has no text).</summary>
    public static string TextOf(LocalizedSearchWordSO words, string name)
    {
        var key = KeyPrefix + name.ToLowerInvariant();
        var text = words.Search(key);
        return string.IsNullOrEmpty(text) || text == key ? name : text;
    }

    private void Show(string? raw)
    {
        if (label == null || raw == null)
        {
            return;
        }

        _raw = raw;
        _shown = Translate(raw);
        label.Value = _shown;
    }

    private string Translate(string name)
    {
        if (searchWord == null || catalogue == null)
        {
            return name;
        }

        if (dayName != null && Kro_Calendar.CalendarScene.TryParseDayGameName(name, out var day))
        {
            return dayName(day);
        }

        // "Casual-03:12" (the continue control's line): the name before the dash is translated.
        var dash = name.IndexOf('-', StringComparison.Ordinal);
        if (dash > 0 && catalogue.IndexOf(name) < 0)
        {
            var head = name[..dash];
            var translated = Translate(head);
            if (phraseKey.Length > 0 && searchWord.Search(phraseKey) is { Length: > 0 } phrase && phrase != phraseKey)
            {
                return phrase.Replace("{0}", translated, StringComparison.Ordinal).Replace("{1}", name[(dash + 1)..], StringComparison.Ordinal);
            }

            return ReferenceEquals(translated, head) || translated == head ? name : translated + name[dash..];
        }

        if (catalogue.IndexOf(name) < 0 && !otherNames.Contains(name))
        {
            return name;
        }

        return TextOf(searchWord, name);
    }
}
