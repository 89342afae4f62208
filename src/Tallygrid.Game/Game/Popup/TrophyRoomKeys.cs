using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Scenes;

namespace Kro_Popup;

/// <summary>The trophy room's keys while it is the popup on top: Left and Right turn the pages (Escape closes it, as for every popup).</summary>
public sealed class TrophyRoomKeys : SceneComponent
{
    public CalendarTrophiesRoomPopup? popup;
    private readonly Action<Key> _onKey;

    public TrophyRoomKeys() => _onKey = OnKey;

    protected override void OnEnable() => EventSystem.For(Runtime).KeyPressed += _onKey;

    protected override void OnDisable() => EventSystem.For(Runtime).KeyPressed -= _onKey;

    private void OnKey(Key key)
    {
        if (popup == null || !ScreenStack.OwnsInput(this))
        {
            return;
        }

        if (key == Key.Left)
        {
            popup.In_PrevPage();
        }
        else if (key == Key.Right)
        {
            popup.In_NextPage();
        }
    }
}
