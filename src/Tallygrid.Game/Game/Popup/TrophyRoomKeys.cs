using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Game.Scenes;

namespace Kro_Popup;

/// <summary>The trophy room's keys while it is the popup on top: Left and Right turn the pages (Escape closes it, as for every popup).</summary>
public sealed class TrophyRoomKeys : KeyListener
{
    public CalendarTrophiesRoomPopup? popup;

    protected override void OnKey(Key key)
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
