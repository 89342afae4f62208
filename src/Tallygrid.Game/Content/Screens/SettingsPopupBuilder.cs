/*
 * Creates the settings popup and fills its card from top to bottom at fixed offsets, then returns
 * the controls that other code needs. The switches come from one row helper and the light or dark
 * choice from another, while the language list makes its cells from a template. Each of these is
 * handed a settings object out of the game assets, so the state lives in those objects and not in
 * the popup. Clicks reach that state through listeners, which are added once the component holding
 * the handler exists. Since nothing is laid out automatically on the card, adding a row means
 * moving what lies below it.
 */
using System.Numerics;
using Kro_Audio;
using Kro_Localized;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Popup;
using Tallygrid.SaveAndLoadData;
using Tallygrid.ScrollerExtension;
using Tallygrid.Utility;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The settings popup's controls.</summary>
public sealed class SettingsPopup
{
    public required PopupParts Parts { get; init; }
    public required SettingToggle Sound { get; init; }
    public required SettingToggle Music { get; init; }
    public required SettingToggle Vibration { get; init; }
    public required SettingToggle HintsExplain { get; init; }

    /// <summary>Light or dark: the choice and its two controls.</summary>
    public required (ThemeChoice Choice, Button Light, Button Dark) Theme { get; init; }
    public required RecyclingList Languages { get; init; }
    public required Button Close { get; init; }
}

/// <summary>
/// Builds the settings popup: switches for sound, music and vibration on their persisted values
/// (sound and music raise their channels, which the audio manager follows), and the language list,
/// one cell per language with its own name and flag.
/// </summary>
public static class SettingsPopupBuilder
{
    /// <summary>
    /// Serves both as the cell height given to the scroller and as the unit for the height of the
    /// list, so changing it resizes both together.
    /// </summary>
    public const float LanguageHeight = 100f;

    public static SettingsPopup Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer)
    {
        // The controls are added to the card after the popup exists, because this call takes no
        // content callback. The card's height of 1840 has to hold the lowest block, the language
        // list.
        var parts = PopupBuilder.Create<KroPopup>(rt, container, layer, PopupBuilder.Settings, new Vector2(980f, 1840f));
        var card = parts.Card;
        PopupBuilder.Line(rt, a, card, TextKeys.Settings, 60f, 110f, 76f, Theme.Ink, bold: true);

        var close = PopupBuilder.CloseButton(rt, card);

        // The setting rows start 160 apart (210, 370, 530, 690, 850) and are 130 high, which
        // leaves 30 between them. Sound and music also pass an event channel; vibration and the
        // hints switch pass null and have only their stored value.
        var sound = Toggle(rt, a, card, "Sound", SpriteNames.Sound, TextKeys.Sound, 210f, a.Values.SoundOn, a.Channels.SoundChanged);
        var music = Toggle(rt, a, card, "Music", SpriteNames.Music, TextKeys.Music, 370f, a.Values.MusicOn, a.Channels.MusicChanged);
        var vibration = Toggle(rt, a, card, "Vibration", SpriteNames.Vibration, TextKeys.Vibration, 530f, a.Values.VibrationOn, null);

        var hintsExplain = Toggle(rt, a, card, "HintsExplain", SpriteNames.Hint, TextKeys.HintsExplain, 690f, a.Values.HintsExplain, null);

        var theme = ThemeRow(rt, a, card, 850f);

        PopupBuilder.Line(rt, a, card, TextKeys.Language, 1040f, 80f, 48f, Theme.InkSoft);
        // The height shows six languages at once: 6 * 100 for cells, 5 * 14 for the gaps and 20
        // for the padding, 690 in all. From 1130 the list therefore ends at 1820, just inside the
        // card's 1840. Further languages are reached by scrolling.
        var list = Ui.VerticalList(rt, "Languages", card, new Vector2(840f, 6 * LanguageHeight + 5 * 14f + 20f), new Vector2(0f, 1130f), 14f, 10f);
        var viewport = list.GameObject;
        // Both colour assets are loaded once here and captured by the template, so the cells share
        // them instead of loading a pair each.
        var normal = rt.LoadAsset(new ColorVariableSO { Name = "LanguageNormal", VariableCustom = Theme.Ink });
        var selected = rt.LoadAsset(new ColorVariableSO { Name = "LanguageSelected", VariableCustom = Theme.AccentDark });
        // The scroller component sits on the list's own object and joins three things: the list
        // that scrolls, the template for a cell and the container of languages that supplies the
        // data.
        viewport.AddComponent<ScrollerSimple>(s =>
        {
            s.heightItem = LanguageHeight;
            s.scroller = list;
            s.scrollItemTemplate = LanguageTemplate(a, normal, selected);
            s.scrollerDataContainer = a.Languages;
            s.isCreateScrollStartMethod = true;
        });

        return new SettingsPopup
        {
            Parts = parts,
            Sound = sound,
            Music = music,
            Vibration = vibration,
            HintsExplain = hintsExplain,
            Theme = theme,
            Languages = list,
            Close = close,
        };
    }

    /// <summary>
    /// Makes one switch row and returns its toggle component. The caller chooses the vertical
    /// offset, the stored setting and, where other code must hear of a change, the channel; a null
    /// channel is accepted.
    /// </summary>
    private static SettingToggle Toggle(Runtime rt, GameAssets a, SceneObject card, string name, string icon, string key, float top,
        IntSaveAndLoadSO setting, GameEventSO? channel)
    {
        var row = Ui.Place(rt, name, card, new Vector2(0.5f, 0f), new Vector2(840f, 130f), new Vector2(0f, top));
        Ui.Panel(row, Theme.Paper, 40f);
        Ui.Icon(Ui.Place(rt, "Icon", row, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(36f, 0f)), icon, Theme.Ink);
        // The insets keep the text clear of its neighbours: the icon ends at 36 + 70 = 106, before
        // the text starts at 140, and the switch takes 36 + 170 = 206 on the right, within the 240
        // left free.
        Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", row, 140f, 20f, 240f, 20f), "", 52f, Theme.Ink, alignment: TextAlignment.Left), key, a);

        var switchObj = Ui.Place(rt, "Switch", row, new Vector2(1f, 0.5f), new Vector2(170f, 90f), new Vector2(-36f, 0f));
        var button = Ui.Button(switchObj, Theme.Accent, 45f);
        button.DisabledColor = Color.White;
        var knob = Ui.Place(rt, "Knob", switchObj, new Vector2(0.5f, 0.5f), new Vector2(72f, 72f));
        Ui.Panel(knob, Theme.Knob, 36f);
        var toggle = switchObj.AddComponent<SettingToggle>(t =>
        {
            t.setting = setting;
            t.changed = channel;
            // The toggle recolours the button's own face as its track. The cast relies on
            // Ui.Button using an Image as its target graphic and throws if that ever changes.
            t.track = (Image)button.TargetGraphic!;
            t.knob = knob.Transform;
            t.onColor = Theme.Accent;
            t.offColor = Theme.Shadow;
            // The track is 170 wide and the knob 72, which leaves 98 free. A travel of 80 uses all
            // but 18 of it, or 9 at each end, matching the 9 above and below the knob (90 - 72 =
            // 18).
            t.knobTravel = 80f;
        });
        button.OnClick.AddListener(toggle.In_Toggle);
        switchObj.AddComponent<SoundButton>();
        return toggle;
    }

    /// <summary>The look: a row like the switches', with a Light and a Dark control, the chosen one filled.</summary>
    private static (ThemeChoice Choice, Button Light, Button Dark) ThemeRow(Runtime rt, GameAssets a, SceneObject card, float top)
    {
        var row = Ui.Place(rt, "Theme", card, new Vector2(0.5f, 0f), new Vector2(840f, 130f), new Vector2(0f, top));
        Ui.Panel(row, Theme.Paper, 40f);
        Ui.Icon(Ui.Place(rt, "Icon", row, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(36f, 0f)), SpriteNames.Theme, Theme.Ink);
        Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", row, 140f, 20f, 440f, 20f), "", 52f, Theme.Ink, alignment: TextAlignment.Left), TextKeys.Theme, a);
        var buttons = new Button[2];
        var faces = new Image[2];
        var labels = new Text[2];
        string[] keys = [TextKeys.ThemeLight, TextKeys.ThemeDark];
        // Index 0 is light and 1 is dark in the keys, buttons, faces and labels alike. The
        // listeners below rely on the same order, so the arrays must be changed together.
        for (var i = 0; i < 2; i++)
        {
            // Offsets run from the row's right edge: light gets -36 - 204 = -240 and dark gets
            // -36. With a width of 190, that leaves 14 between the two.
            var obj = Ui.Place(rt, i == 0 ? "LightTheme" : "DarkTheme", row, new Vector2(1f, 0.5f), new Vector2(190f, 90f), new Vector2(-36f - (1 - i) * 204f, 0f));
            buttons[i] = Ui.Button(obj, Theme.PaperDeep, 45f);
            faces[i] = (Image)buttons[i].TargetGraphic!;
            labels[i] = Ui.Label(Ui.Fill(rt, "Label", obj, 12f, 10f, 12f, 10f), "", 42f, Theme.Ink, bold: true);
            labels[i].AutoSize = true;
            Ui.Localize(labels[i], keys[i], a);
            obj.AddComponent<SoundButton>();
        }

        // Added after the loop because it takes the filled arrays of faces and labels.
        var choice = row.AddComponent<ThemeChoice>(c =>
        {
            c.setting = a.Values.Theme;
            c.faces = faces;
            c.labels = labels;
            c.chosenFace = Theme.Accent;
            c.chosenLabel = Color.White;
            c.idleFace = Theme.PaperDeep;
            c.idleLabel = Theme.Ink;
        });
        buttons[0].OnClick.AddListener(() => choice.In_Choose(ThemeKind.Light));
        buttons[1].OnClick.AddListener(() => choice.In_Choose(ThemeKind.Dark));
        return (choice, buttons[0], buttons[1]);
    }

    /// <summary>One language: its flag, its own name, and a check mark while it is the chosen one.</summary>
    private static SceneTemplate LanguageTemplate(GameAssets a, ColorVariableSO normal, ColorVariableSO selected) => new("Language", rt =>
    {
        // The cell is built and returned inactive; nothing in this template activates it.
        var item = rt.CreateObject("Language", active: false);
        var button = Ui.Button(item, Theme.Paper, 36f);
        // The check mark is a child of the highlight, so showing or hiding this one object
        // switches both. It starts hidden until the item's view decides that its language is the
        // chosen one.
        var highlight = Ui.Fill(rt, "Highlight", item);
        Ui.Panel(highlight, Theme.AccentSoft, 36f);
        Ui.Icon(Ui.Place(rt, "Check", highlight, new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-36f, 0f)), SpriteNames.Check, Theme.Accent);
        highlight.SetActive(false);
        var flagObj = Ui.Place(rt, "Flag", item, new Vector2(0f, 0.5f), new Vector2(96f, 66f), new Vector2(36f, 0f));
        // The English flag and the empty name are only starting content; both controls are handed
        // to the view, which works per language.
        var flag = Ui.Icon(flagObj, SpriteNames.FlagEn, Color.White);
        var name = Ui.Label(Ui.Fill(rt, "Name", item, 170f, 18f, 120f, 18f), "", 50f, Theme.Ink, alignment: TextAlignment.Left);
        var view = item.AddComponent<LocalizedItem>(l =>
        {
            l._localizedImage = flag;
            l._highlightObj = highlight;
            l._onChangedLocalizedEvent = a.Channels.ChangedLocalized;
            l._currentLanguageIndex = a.Values.CurrentLanguageIndex;
            l._localizedText = name;
            l._colorLocalizedNormal = normal;
            l._colorLocalizedSelected = selected;
        });
        button.OnClick.AddListener(view.OnChangedLocalized);
        item.AddComponent<SoundButton>();
        return item;
    });
}
