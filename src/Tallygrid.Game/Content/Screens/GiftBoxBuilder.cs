using System.Numerics;
using Kro_Calendar;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.Content.Screens;

/// <summary>
/// Builds one gift box of a progress row: a round paper tile with the closed gift (warm) or the opened
/// gift (accent, lid lifted), the threshold in a small badge below, and the opening animation wired
/// to the box's callbacks. Used by the daily challenge and the Explore journey alike.
/// </summary>
public static class GiftBoxBuilder
{
    /// <param name="size">Side of the round tile; the badge hangs below it, inside the same rectangle.</param>
    /// <param name="thresholdBadge">False hides the threshold badge (a gift that stands beside its level needs none).</param>
    public static GiftBoxObtainRewards Build(Runtime rt, string name, SceneObject parent, Vector2 anchor, float size, Vector2 offset = default,
        bool thresholdBadge = true)
    {
        var obj = Ui.Place(rt, name, parent, anchor, new Vector2(size, size), offset);

        var body = Ui.Fill(rt, "Body", obj);
        var closed = Ui.Fill(rt, "Closed", body);
        Ui.ShadowedFace(rt, closed, Theme.Paper, size / 2f, size * 0.05f);
        Ui.Icon(Ui.Fill(rt, "Icon", closed, size * 0.2f, size * 0.18f, size * 0.2f, size * 0.22f), SpriteNames.Gift, Theme.Warm);

        var opened = Ui.Fill(rt, "Opened", body);
        Ui.ShadowedFace(rt, opened, Theme.AccentSoft, size / 2f, size * 0.05f, shadow: Theme.Shadow);
        Ui.Icon(Ui.Fill(rt, "Icon", opened, size * 0.16f, size * 0.12f, size * 0.16f, size * 0.2f), SpriteNames.GiftOpen, Theme.Accent);
        opened.SetActive(false);

        var badge = Ui.Place(rt, "Badge", obj, new Vector2(0.5f, 1f), new Vector2(size * 0.62f, size * 0.34f), new Vector2(0f, size * 0.08f));
        Ui.Panel(badge, Theme.Ink, size * 0.17f);
        var label = Ui.Label(Ui.Fill(rt, "Value", badge, 6f, 2f, 6f, 2f), "", size * 0.24f, Color.White, bold: true);
        badge.SetActive(thresholdBadge);

        var sparks = Ui.Place(rt, "Sparks", obj, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var burst = Ui.StarBurst(sparks, 22, 0.7f, size * 0.16f, 4f, size * 2.2f, size * 4.5f);

        var look = obj.AddComponent<GiftBoxLook>(l =>
        {
            l.closedObj = closed;
            l.openedObj = opened;
            l.body = body.Transform;
            l.burst = burst;
        });
        var gift = obj.AddComponent<GiftBoxObtainRewards>(g => g.valueCanObtainRewardsText = label);
        gift.onCompleteImmediately.AddListener(look.ShowOpened);
        gift.onUnCompleteImmediately.AddListener(look.ShowClosed);
        gift.onCompleteAnimationEvent.AddListener(look.PlayOpen);
        return gift;
    }
}
