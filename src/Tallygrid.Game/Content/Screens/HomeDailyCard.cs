using System.Numerics;
using Kro_Audio;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.Content.Screens;

/// <summary>The Daily Challenge card of the home screen's shortcuts row: the calendar icon and the name.</summary>
public static class HomeDailyCard
{
    /// <param name="row">The shortcuts row (a band 200 high); the card sits left of its middle.</param>
    public static Button Build(Runtime rt, GameAssets a, SceneObject row)
    {
        var obj = Ui.Place(rt, "HomeDailyButton", row, new Vector2(0.5f, 0.5f), new Vector2(480f, 200f), new Vector2(-250f, 0f));
        var button = Ui.ShadowedButton(rt, obj, Theme.Tile, Theme.CardRadius, 8f);
        var badge = Ui.Place(rt, "Badge", obj, new Vector2(0f, 0.5f), new Vector2(124f, 124f), new Vector2(34f, 0f));
        Ui.Panel(badge, Theme.AccentSoft, 62f);
        Ui.Icon(Ui.Fill(rt, "Icon", badge, 28f, 28f, 28f, 28f), SpriteNames.Calendar, Theme.Accent);
        var label = Ui.Label(Ui.Fill(rt, "Label", obj, 176f, 30f, 26f, 30f), "", 50f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
        label.Wrap = true;
        Ui.Localize(label, TextKeys.DailyChallenge, a);
        obj.AddComponent<SoundButton>();
        return button;
    }
}
