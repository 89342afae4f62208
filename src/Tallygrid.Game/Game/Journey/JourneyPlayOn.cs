using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Game.Journey;

/// <summary>
/// The win popup's play-on control follows the game just won: "New board" (play again) after a difficulty
/// game, "Next level" after a journey level, and the journey itself once its last level is won.
/// </summary>
public sealed class JourneyPlayOn : SceneComponent
{
    public ExploreScene? scene;
    public LocalizedText? label;
    public Image? icon;
    public string playAgainKey = "play_again";
    public string nextLevelKey = "next_level";
    public string journeyKey = "explore_title";
    public string playAgainIcon = "icon_replay";
    public string nextLevelIcon = "icon_play";

    /// <summary>Sets the control for a win of <paramref name="mode"/> (bound to the board's win, after the journey has moved on).</summary>
    public void In_Refresh(DifficultData? mode)
    {
        var journey = scene != null && ReferenceEquals(mode, scene.ExploreMode);
        label?.SetKey(!journey ? playAgainKey : scene!.IsJourneyComplete ? journeyKey : nextLevelKey);
        if (icon != null)
        {
            icon.Sprite = new Sprite(journey ? nextLevelIcon : playAgainIcon);
        }
    }
}
