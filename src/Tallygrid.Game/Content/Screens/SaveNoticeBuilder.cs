using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Content.Screens;

/// <summary>
/// The save notice: a dark rounded strip at the top of the window, over every screen and popup,
/// with a warning mark, the message in the player's language and a close mark. Built last on the
/// canvas so that it is drawn on top.
/// </summary>
public static class SaveNoticeBuilder
{
    public static SaveNotice Build(Runtime rt, GameAssets a, SceneObject canvas)
    {
        var layer = Ui.Fill(rt, "SaveNoticeLayer", canvas);
        var panel = Ui.Place(rt, "SaveNotice", layer, new Vector2(0.5f, 0f), new Vector2(1120f, 300f), new Vector2(0f, 50f));
        var close = Ui.ShadowedButton(rt, panel, Theme.Ink, 48f, 8f, Theme.Ink.WithAlpha(0.3f));
        var group = panel.AddComponent<CanvasGroup>();

        var mark = Ui.Place(rt, "Mark", panel, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(70f, 0f));
        Ui.Panel(mark, Theme.Warm, 55f);
        Ui.Label(Ui.Fill(rt, "Bang", mark, 8f, 8f, 8f, 8f), "!", 80f, Color.White, bold: true);
        Ui.Icon(Ui.Place(rt, "Close", panel, new Vector2(1f, 0f), new Vector2(44f, 44f), new Vector2(-50f, 50f)), "icon_close", Theme.Paper);

        var failing = Message(rt, a, panel, "FailingText", TextKeys.SaveFailing);
        var notSaved = Message(rt, a, panel, "NotSavedText", TextKeys.SaveNotSaved);
        var diskFull = Message(rt, a, panel, "DiskFullText", TextKeys.SaveDiskFull);

        var notice = layer.AddComponent<SaveNotice>(n =>
        {
            n._panel = panel;
            n._group = group;
            n._failingText = failing;
            n._notSavedText = notSaved;
            n._diskFullText = diskFull;
        });
        close.OnClick.AddListener(notice.In_Close);
        panel.SetActive(false);
        return notice;
    }

    private static SceneObject Message(Runtime rt, GameAssets a, SceneObject panel, string name, string key)
    {
        var obj = Ui.Fill(rt, name, panel, 240f, 24f, 110f, 24f);
        var label = Ui.Label(obj, "", 44f, Color.White, alignment: TextAlignment.Left);
        label.Wrap = true;
        Ui.Localize(label, key, a);
        obj.SetActive(false);
        return obj;
    }
}
