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
    public const float LanguageHeight = 118f;

    public static SettingsPopup Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer)
    {
        var parts = PopupBuilder.Create<KroPopup>(rt, container, layer, PopupBuilder.Settings, new Vector2(980f, 1680f));
        var card = parts.Card;
        PopupBuilder.Line(rt, a, card, TextKeys.Settings, 60f, 110f, 76f, Theme.Ink, bold: true);

        var closeObj = Ui.Place(rt, "Close", card, new Vector2(1f, 0f), new Vector2(110f, 110f), new Vector2(-40f, 40f));
        var close = Ui.Button(closeObj, Theme.PaperDeep, 55f);
        Ui.Icon(Ui.Fill(rt, "Icon", closeObj, 30f, 30f, 30f, 30f), SpriteNames.Close, Theme.Ink);
        closeObj.AddComponent<SoundButton>();
        var closer = closeObj.AddComponent<ButtonCloseLastPopup>();
        close.OnClick.AddListener(closer.OnClosePopup);

        var sound = Toggle(rt, a, card, "Sound", SpriteNames.Sound, TextKeys.Sound, 210f, a.Values.SoundOn, a.Channels.SoundChanged);
        var music = Toggle(rt, a, card, "Music", SpriteNames.Music, TextKeys.Music, 370f, a.Values.MusicOn, a.Channels.MusicChanged);
        var vibration = Toggle(rt, a, card, "Vibration", SpriteNames.Vibration, TextKeys.Vibration, 530f, a.Values.VibrationOn, null);

        PopupBuilder.Line(rt, a, card, TextKeys.Language, 720f, 80f, 48f, Theme.InkSoft);
        var list = Ui.VerticalList(rt, "Languages", card, new Vector2(840f, 6 * LanguageHeight + 5 * 14f + 20f), new Vector2(0f, 810f), 14f, 10f);
        var viewport = list.GameObject;
        var normal = rt.LoadAsset(new ColorVariableSO { Name = "LanguageNormal", VariableCustom = Theme.Ink });
        var selected = rt.LoadAsset(new ColorVariableSO { Name = "LanguageSelected", VariableCustom = Theme.AccentDark });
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
            Languages = list,
            Close = close,
        };
    }

    private static SettingToggle Toggle(Runtime rt, GameAssets a, SceneObject card, string name, string icon, string key, float top,
        IntSaveAndLoadSO setting, GameEventSO? channel)
    {
        var row = Ui.Place(rt, name, card, new Vector2(0.5f, 0f), new Vector2(840f, 130f), new Vector2(0f, top));
        Ui.Panel(row, Theme.Paper, 40f);
        Ui.Icon(Ui.Place(rt, "Icon", row, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(36f, 0f)), icon, Theme.Ink);
        Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", row, 140f, 20f, 240f, 20f), "", 52f, Theme.Ink, alignment: TextAlignment.Left), key, a);

        var switchObj = Ui.Place(rt, "Switch", row, new Vector2(1f, 0.5f), new Vector2(170f, 90f), new Vector2(-36f, 0f));
        var button = Ui.Button(switchObj, Theme.Accent, 45f);
        button.DisabledColor = Color.White;
        var knob = Ui.Place(rt, "Knob", switchObj, new Vector2(0.5f, 0.5f), new Vector2(72f, 72f));
        Ui.Panel(knob, Color.White, 36f);
        var toggle = switchObj.AddComponent<SettingToggle>(t =>
        {
            t.setting = setting;
            t.changed = channel;
            t.track = (Image)button.TargetGraphic!;
            t.knob = knob.Transform;
            t.onColor = Theme.Accent;
            t.offColor = Theme.Shadow;
            t.knobTravel = 80f;
        });
        button.OnClick.AddListener(toggle.In_Toggle);
        switchObj.AddComponent<SoundButton>();
        return toggle;
    }

    /// <summary>One language: its flag, its own name, and a check mark while it is the chosen one.</summary>
    private static SceneTemplate LanguageTemplate(GameAssets a, ColorVariableSO normal, ColorVariableSO selected) => new("Language", rt =>
    {
        var item = rt.CreateObject("Language", active: false);
        var button = Ui.Button(item, Theme.Paper, 36f);
        var highlight = Ui.Fill(rt, "Highlight", item);
        Ui.Panel(highlight, Theme.AccentSoft, 36f);
        Ui.Icon(Ui.Place(rt, "Check", highlight, new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-36f, 0f)), SpriteNames.Check, Theme.Accent);
        highlight.SetActive(false);
        var flagObj = Ui.Place(rt, "Flag", item, new Vector2(0f, 0.5f), new Vector2(96f, 66f), new Vector2(36f, 0f));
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
