using System.Numerics;
using Kro_Calendar;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Utility;

namespace Kro_Popup;

/// <summary>
/// The win popup of a daily game: the day, the time, and what the win brought: the gift it opened
/// (with its hints) and the month's trophy. A replayed day that was already won shows neither.
/// </summary>
public sealed class DailyWinPopup : KroPopup
{
    public ResumeDataSO? resumeData;
    public DailyWinSequence? sequence;
    public SearchMonthNameSO? monthNames;
    public Text? timeText;
    public Text? dayText;
    public Text? hintsText;

    /// <summary>The month's progress after the win ("7/30").</summary>
    public Text? progressText;
    public SceneObject? giftObj;
    public GiftBoxObtainRewards? gift;
    public SceneObject? trophyObj;
    public Image? trophyImage;
    public Color[] trophyColors = [];
    public SpriteDataContainerLookup? trophies;

    /// <summary>
    /// The card, the row of rewards and the control under it: on a win that brought no reward the
    /// row is left out and the card closes up by <see cref="rewardsHeight"/> (no empty band).
    /// </summary>
    public RectTransform? card;
    public SceneObject? rewardsObj;
    public RectTransform? below;
    public float rewardsHeight = 300f;
    private Vector2 _cardSize;
    private Vector2 _belowAt;
    private bool _measured;

    /// <summary>Whether the card shows its row of rewards now.</summary>
    public bool RewardsShown => rewardsObj?.ActiveSelf == true;

    /// <summary>Distance of each reward from the middle when both are shown.</summary>
    public float rewardSpacing = 200f;

    public override void Show(object? data)
    {
        base.Show(data);
        if (timeText != null && resumeData != null)
        {
            timeText.Value = StringBuilderUtility.TimeMinuteSecond(resumeData.ResumeData.playedTime);
        }

        var result = sequence?.LastResult;
        ShowRewardsRow(result is { } r && (r.GiftThreshold != null || r.MonthCompleted));
        if (result == null)
        {
            giftObj?.SetActive(false);
            trophyObj?.SetActive(false);
            return;
        }

        if (dayText != null)
        {
            dayText.Value = DateWords.Long(monthNames, result.Day);
        }

        if (progressText != null && sequence?.scene is { } scene)
        {
            progressText.Value = scene._currentDaysCompleted.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                scene._daysInMonth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var gifted = result.GiftThreshold != null;
        giftObj?.SetActive(gifted);
        if (gifted && gift != null)
        {
            gift.Setup(result.GiftThreshold!.Value);
            gift.VisibleCompletedObjsImmediately(false);
            gift.PlayCompleteAnimation();
            if (hintsText != null)
            {
                hintsText.Value = "+" + result.HintsAdded.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        trophyObj?.SetActive(result.MonthCompleted);

        // Side by side when the win brought both, else the one alone in the middle.
        var both = gifted && result.MonthCompleted;
        if (giftObj != null)
        {
            giftObj.Transform.AnchoredPosition = new System.Numerics.Vector2(both ? -rewardSpacing : 0f, giftObj.Transform.AnchoredPosition.Y);
        }

        if (trophyObj != null)
        {
            trophyObj.Transform.AnchoredPosition = new System.Numerics.Vector2(both ? rewardSpacing : 0f, trophyObj.Transform.AnchoredPosition.Y);
        }
        if (result.MonthCompleted && trophyImage != null)
        {
            var month = result.Day.Month - 1;
            trophyImage.Sprite = trophies?.Invoke(month);
            trophyImage.Color = CalendarTrophy.TrophyColor(trophyColors, month);
        }
    }

    private void ShowRewardsRow(bool shown)
    {
        if (!_measured)
        {
            _measured = true;
            _cardSize = card?.SizeDelta ?? default;
            _belowAt = below?.AnchoredPosition ?? default;
        }

        rewardsObj?.SetActive(shown);
        var lift = shown ? 0f : rewardsHeight;
        if (card != null)
        {
            card.SizeDelta = _cardSize - new Vector2(0f, lift);
        }

        if (below != null)
        {
            below.AnchoredPosition = _belowAt - new Vector2(0f, lift);
        }
    }
}

/// <summary>The trophy image of a 0-based month.</summary>
public delegate Sprite? SpriteDataContainerLookup(int month);
