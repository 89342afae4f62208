using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.SaveAndLoadData;

namespace Tallygrid.Game.Popup;

/// <summary>
/// An on/off switch for a persisted setting (1 = on): a tap stores the other value at once and
/// raises the setting's channel, so its listeners (the audio manager for sound and music) follow.
/// </summary>
public sealed class SettingToggle : SceneComponent
{
    public IntSaveAndLoadSO? setting;
    public GameEventSO? changed;
    public Image? track;
    public RectTransform? knob;
    public Engine.Color onColor = Engine.Color.White;
    public Engine.Color offColor = Engine.Color.Black;

    /// <summary>Distance the knob travels from off (left) to on (right), in canvas units.</summary>
    public float knobTravel = 60f;

    public bool IsOn => setting?.Variable == 1;

    protected override void OnEnable() => Refresh(animate: false);

    public void In_Toggle()
    {
        if (setting == null)
        {
            return;
        }

        setting.Save(IsOn ? 0 : 1);
        changed?._IN_Raise();
        Refresh(animate: true);
    }

    public void Refresh(bool animate)
    {
        var on = IsOn;
        if (track != null)
        {
            track.Color = on ? onColor : offColor;
        }

        if (knob == null)
        {
            return;
        }

        var target = new Vector2(on ? knobTravel / 2f : -knobTravel / 2f, 0f);
        knob.DOKill();
        if (animate)
        {
            knob.DOAnchorPos(target, 0.15f).SetUpdate(true);
        }
        else
        {
            knob.AnchoredPosition = target;
        }
    }
}
