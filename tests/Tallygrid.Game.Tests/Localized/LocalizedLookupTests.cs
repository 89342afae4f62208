using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.Localized;
using Tallygrid.SaveAndLoadData;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Localized;

public sealed class LocalizedLookupTests : IDisposable
{
    private const string Words = "key,English,French\nhello,Hi*there,Salut\ncompleted,Done,Fini\ncompleted,Again,Encore\nshort,Only\n";
    private const string WordsCrLf = "key,English,French\r\nhello,Hi,Salut\r\n";

    private readonly Runtime _runtime;
    private readonly RecordingLog _log;
    private readonly IntSaveAndLoadSO _language;
    private readonly CSVParse _parse;
    private readonly LocalizedSearchWordSO _search;
    private readonly GameEventSO _changedLocalized;

    public LocalizedLookupTests()
    {
        _runtime = World.Create(out _log);

        // A missing word is told in the diagnostics, which the tests read in every build.
        GameLogger.SetEnabled(_runtime, true);
        _language = _runtime.LoadAsset(new IntSaveAndLoadSO { Name = "Language", keyPrefab = "language" });
        _parse = _runtime.LoadAsset(new CSVParse { Name = "Parse", csvFile = Words });
        _search = _runtime.LoadAsset(new LocalizedSearchWordSO
        {
            Name = "Search", _localizedCSVParse = _parse, _currentLanguageIndex = _language,
        });
        _changedLocalized = _runtime.LoadAsset(new GameEventSO { Name = "ChangedLocalized" });
    }

    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData(Words, 0, "hello", "Hi,there", null)]
    [InlineData(Words, 1, "hello", "Salut", null)]
    [InlineData(Words, 2, "hello", "", "hello: Out Array Index")]
    [InlineData(Words, -1, "hello", "", "hello: Out Array Index")]
    [InlineData(Words, 0, "completed", "Done", null)]
    [InlineData(Words, 1, "completed", "Fini", null)]
    [InlineData(Words, 1, "short", "", null)]
    [InlineData(Words, 0, "absent", "absent", "absent: Not Found")]
    [InlineData(Words, 0, "Hello", "Hello", "Hello: Not Found")]
    [InlineData(Words, 1, "key", "French", null)]
    // The last language of a CR LF file keeps the carriage return; the others do not see it.
    [InlineData(WordsCrLf, 0, "hello", "Hi", null)]
    [InlineData(WordsCrLf, 1, "hello", "Salut\r", null)]
    [InlineData(WordsCrLf, 0, "hello\r", "hello\r", "hello\r: Not Found")]
    public void Search_answers_the_chosen_language_or_falls_back_and_logs(
        string csv, int language, string key, string expected, string? logged)
    {
        _parse.csvFile = csv;
        _search.LoadData();
        _language.Save(language);
        _log.Clear();

        Assert.Equal(expected, _search.Search(key));

        var expectedLog = logged is not null ? new[] { "<color=#E60000FF>" + logged + "</color>" } : [];
        Assert.Equal(expectedLog, _log.Messages);
    }

    [Fact]
    public void Before_loading_every_key_answers_itself_and_a_reload_replaces_the_map()
    {
        Assert.Equal("completed", _search.Search("completed"));

        _search.LoadData();
        _parse.csvFile = "key,English\nother,Text";
        _search.LoadData();

        Assert.Equal("Text", _search.Search("other"));
        Assert.Equal("hello", _search.Search("hello"));
    }

    [Fact]
    public void The_lookup_loads_a_tenth_of_a_second_after_start_and_labels_retext_at_a_fifth()
    {
        _runtime.Add<LocalizedInitialized>("Localized", c => c._localizedSearchWordSO = _search);
        var label = AddLabel("Title", "hello");

        Assert.Equal("hello", label.Value);
        _runtime.Advance(0.05f, 0.01f);
        Assert.Equal("completed", _search.Search("completed"));
        _runtime.Advance(0.08f, 0.01f);
        Assert.Equal("Done", _search.Search("completed"));
        Assert.Equal("hello", label.Value);
        _runtime.Advance(0.1f, 0.01f);
        Assert.Equal("Hi,there", label.Value);
    }

    [Fact]
    public void A_language_change_retexts_active_labels_at_once_and_inactive_ones_when_they_return()
    {
        _search.LoadData();
        var shown = AddLabel("Shown", "completed");
        var hidden = AddLabel("Hidden", "hello");
        _runtime.Frames(1);
        hidden.GameObject.SetActive(false);
        Assert.Single(_changedLocalized.listGameEvent);

        _language.Save(1);
        _changedLocalized.Raise(1);

        Assert.Equal("Fini", shown.Value);
        Assert.Equal("Hi,there", hidden.Value);
        hidden.GameObject.SetActive(true);
        Assert.Equal("Salut", hidden.Value);
    }

    [Fact]
    public void A_label_whose_key_is_missing_shows_the_key()
    {
        _search.LoadData();
        var label = AddLabel("Missing", "no_such_key");
        _runtime.Advance(0.3f);
        Assert.Equal("no_such_key", label.Value);
#if DEBUG
        Assert.Contains(_log.Messages, m => m.Contains("no_such_key: Not Found"));
#endif
    }

    private Text AddLabel(string name, string key)
    {
        var obj = _runtime.CreateObject(name);
        var text = obj.AddComponent<Text>();
        obj.AddComponent<LocalizedText>(c =>
        {
            c._key = key;
            c._localizedText = text;
            c._localizedSearchWordSO = _search;
            c._onChangedLocalizedEvent = _changedLocalized;
        });
        return text;
    }
}
