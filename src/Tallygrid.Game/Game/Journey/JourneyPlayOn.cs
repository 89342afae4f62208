using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Game.Journey;

/// <summary>
/// The win popup's controls follow the game just won. Play on: "New board" (play again) after a
/// difficulty game, "Next level" after a journey level, and the journey itself once its last level
/// is won. The way back names where it leads: the journey's map when the game was started there, else home.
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

    /// <summary>The label of the control that leaves the board (back to the screen the game was started from).</summary>
    public LocalizedText? backLabel;
    public string homeKey = "home";
    public string journeyMapKey = "journey_map";

    /// <summary>Whether leaving the board now returns to the journey (the game was started from its map).</summary>
    public Func<bool>? backToJourney;

    /// <summary>Sets the control for a win of <paramref name="mode"/> (bound to the board's win, after the journey has moved on).</summary>
    public void In_Refresh(DifficultData? mode)
    {
        var journey = scene != null && ReferenceEquals(mode, scene.ExploreMode);
        label?.SetKey(!journey ? playAgainKey : scene!.IsJourneyComplete ? journeyKey : nextLevelKey);
        backLabel?.SetKey(backToJourney?.Invoke() == true ? journeyMapKey : homeKey);
        if (icon != null)
        {
            icon.Sprite = new Sprite(journey ? nextLevelIcon : playAgainIcon);
        }
    }
}
