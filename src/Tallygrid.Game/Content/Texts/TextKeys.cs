namespace Tallygrid.Content;

/// <summary>
/// The keys of the shipped text resource, one constant per text the game shows. Game code looks
/// texts up through these constants; every key in <see cref="All"/> has a row in the resource.
/// </summary>
public static class TextKeys
{
    /// <summary>Key of the header row, whose texts are the languages' own names.</summary>
    public const string Header = "key";

    /// <summary>The game's name, the same in every language.</summary>
    public const string AppTitle = "app_title";

    // Month names, January first (the calendar's month-name lookup).
    public const string January = "january";
    public const string February = "february";
    public const string March = "march";
    public const string April = "april";
    public const string May = "may";
    public const string June = "june";
    public const string July = "july";
    public const string August = "august";
    public const string September = "september";
    public const string October = "october";
    public const string November = "november";
    public const string December = "december";

    // Short weekday names, Monday first.
    public const string DayMon = "day_mon";
    public const string DayTue = "day_tue";
    public const string DayWed = "day_wed";
    public const string DayThu = "day_thu";
    public const string DayFri = "day_fri";
    public const string DaySat = "day_sat";
    public const string DaySun = "day_sun";

    // The selected calendar day's caption.
    public const string Completed = "completed";
    public const string NotComplete = "not_complete";

    // Tutorial step texts, numbered from 1.
    public const string TitleTutorial1 = "title_tutorial_1";
    public const string InfoTutorial1 = "info_tutorial_1";
    public const string TitleTutorial2 = "title_tutorial_2";
    public const string InfoTutorial2 = "info_tutorial_2";
    public const string TitleTutorial3 = "title_tutorial_3";
    public const string InfoTutorial3 = "info_tutorial_3";
    public const string TitleTutorial4 = "title_tutorial_4";
    public const string InfoTutorial4 = "info_tutorial_4";
    public const string TitleTutorial5 = "title_tutorial_5";
    public const string InfoTutorial5 = "info_tutorial_5";
    public const string TitleTutorial6 = "title_tutorial_6";
    public const string InfoTutorial6 = "info_tutorial_6";
    /// <summary>The tutorial's closing text, under "well done", once its board is won.</summary>
    public const string InfoTutorialDone = "info_tutorial_done";

    // Game modes.
    public const string ModeCasual = "mode_casual";
    public const string ModeEasy = "mode_easy";
    public const string ModeNormal = "mode_normal";
    public const string ModeHard = "mode_hard";
    public const string ModeExpert = "mode_expert";
    public const string ModeExplore = "mode_explore";
    public const string ModeDaily = "mode_daily";
    public const string ModeTutorial = "mode_tutorial";

    // Statistics popup: title, tabs in slot order, and counter labels.
    public const string Statistics = "statistics";
    public const string StatTabCasual = "stat_tab_casual";
    public const string StatTabEasy = "stat_tab_easy";
    public const string StatTabNormal = "stat_tab_normal";
    public const string StatTabHard = "stat_tab_hard";
    public const string StatTabExpert = "stat_tab_expert";
    public const string StatTabExplore = "stat_tab_explore";
    public const string StatTabDaily = "stat_tab_daily";
    public const string GamesStarted = "games_started";
    public const string GamesWon = "games_won";
    public const string GamesLost = "games_lost";
    public const string WinRate = "win_rate";
    public const string WinsNoMistakes = "wins_no_mistakes";
    public const string BestTime = "best_time";
    public const string AverageTime = "average_time";
    public const string TotalTime = "total_time";
    public const string CurrentStreak = "current_streak";
    public const string BestStreak = "best_streak";

    // Home screen.
    public const string Play = "play";
    public const string Continue = "continue";
    public const string NewGame = "new_game";
    public const string SelectMode = "select_mode";
    public const string Locked = "locked";
    /// <summary>Start of the unlock hint, before the win count; ends with a space.</summary>
    public const string UnlockPrefix = "unlock_prefix";
    /// <summary>End of the unlock hint, after the previous mode's name; starts with a space.</summary>
    public const string UnlockSuffix = "unlock_suffix";
    public const string Hints = "hints";
    public const string Explore = "explore";
    public const string DailyChallenge = "daily_challenge";
    public const string Settings = "settings";
    public const string Tutorial = "tutorial";
    public const string HowToPlay = "how_to_play";

    // Play screen.
    public const string Note = "note";
    public const string Eraser = "eraser";
    public const string Hint = "hint";
    public const string NoteHint = "note_hint";
    public const string EraserHint = "eraser_hint";
    public const string Replay = "replay";
    public const string Restart = "restart";
    public const string Back = "back";
    public const string Mistakes = "mistakes";
    public const string TooManyMistakes = "too_many_mistakes";
    public const string Time = "time";
    public const string Level = "level";
    public const string AdBadge = "ad_badge";
    public const string TargetHint = "target_hint";
    public const string TargetHintRow = "target_hint_row";
    public const string TargetHintColumn = "target_hint_column";
    public const string NoHints = "no_hints";
    public const string GetHints = "get_hints";
    public const string FreeHint = "free_hint";

    // Second chance, win and common popup controls.
    public const string SecondChanceTitle = "second_chance_title";
    public const string SecondChanceText = "second_chance_text";
    public const string WatchVideo = "watch_video";
    public const string GiveUp = "give_up";
    public const string YouWin = "you_win";
    public const string WellDone = "well_done";
    public const string YourTime = "your_time";
    public const string PlayAgain = "play_again";
    public const string NextLevel = "next_level";
    public const string Home = "home";
    public const string Close = "close";
    public const string Ok = "ok";
    public const string Cancel = "cancel";
    public const string Yes = "yes";
    public const string No = "no";

    // Settings.
    public const string Sound = "sound";
    public const string Music = "music";
    public const string Vibration = "vibration";
    public const string Language = "language";
    public const string On = "on";
    public const string Off = "off";

    // Daily bonus.
    public const string DailyBonusTitle = "daily_bonus_title";
    public const string DailyBonusText = "daily_bonus_text";
    public const string Claim = "claim";
    public const string ClaimDouble = "claim_double";
    public const string WatchToDouble = "watch_to_double";
    /// <summary>The word before a daily bonus tile's day number.</summary>
    public const string DayN = "day_n";
    public const string Days = "days";
    public const string Bonus = "bonus";

    // Gifts and trophies.
    public const string Gift = "gift";
    public const string GiftOpened = "gift_opened";
    public const string TrophyRoom = "trophy_room";
    public const string Trophies = "trophies";
    public const string MonthCompleted = "month_completed";
    public const string DaysCompletedOf = "days_completed_of";

    // Explore journey.
    public const string ExploreTitle = "explore_title";
    public const string Pack = "pack";
    public const string Reward = "reward";
    public const string LockedPack = "locked_pack";
    public const string JourneyComplete = "journey_complete";
    public const string JourneyMap = "journey_map";

    // Daily challenge calendar.
    public const string Today = "today";
    public const string PlayDaily = "play_daily";
    public const string DailyCompleted = "daily_completed";

    /// <summary>The play control of a day still to come.</summary>
    public const string DailyLocked = "daily_locked";

    // Ads stand-in and service messages.
    public const string AdTitle = "ad_title";
    public const string AdCountdown = "ad_countdown";
    public const string AdClose = "ad_close";
    public const string AdSkip = "ad_skip";
    public const string AdRewardEarned = "ad_reward_earned";
    public const string AdBannerText = "ad_banner_text";
    public const string AdAppOpen = "ad_app_open";
    public const string NoVideo = "no_video";
    public const string Loading = "loading";

    // Saving trouble, told once on screen.
    public const string SaveFailing = "save_failing";
    public const string SaveNotSaved = "save_not_saved";

    // Board codes: the play screen's and win popup's code, the home screen's "Play a code" popup and its messages.
    public const string BoardCode = "board_code";
    public const string Copy = "copy";
    public const string Copied = "copied";
    public const string PlayACode = "play_a_code";
    public const string PlayACodeText = "play_a_code_text";
    public const string CodeEmpty = "code_empty";
    public const string CodeMalformed = "code_malformed";
    public const string CodeWrongCheck = "code_wrong_check";
    public const string CodeUnknownVersion = "code_unknown_version";
    public const string CodeUnsupportedSize = "code_unsupported_size";
    // The settings popup's theme choice.
    public const string Theme = "theme";
    public const string ThemeLight = "theme_light";
    public const string ThemeDark = "theme_dark";
    public const string TutorialPickNote = "tutorial_pick_note";
    public const string TutorialPickEraser = "tutorial_pick_eraser";
    public const string TutorialSkip = "tutorial_skip";
    public const string TutorialSkipTitle = "tutorial_skip_title";
    public const string TutorialSkipText = "tutorial_skip_text";
    public const string TutorialSkipYes = "tutorial_skip_yes";
    public const string TutorialKeepGoing = "tutorial_keep_going";

    /// <summary>How a date is written in each language: {day}, {month} (as listed), {month_lower} (in lower case), {year}.</summary>
    public const string DateLong = "date_long";
    public const string DateDayMonth = "date_day_month";
    public const string DateMonthYear = "date_month_year";

    /// <summary>The play control of a day already won: the same board again.</summary>
    public const string ReplayDay = "replay_day";

    /// <summary>"{0} game, {1} played": the continue control's line ({0} the mode, {1} the time played).</summary>
    public const string ContinueInfo = "continue_info";

    /// <summary>"Gift opened: +{0} hints!": the win popup of a journey level whose gift the win opened.</summary>
    public const string JourneyGift = "journey_gift";

    /// <summary>The twelve month keys, January first: the month-name lookup's default list.</summary>
    public static readonly string[] Months =
    [
        January, February, March, April, May, June, July, August, September, October, November, December,
    ];

    /// <summary>"Win {0} {1} games to unlock": a locked mode's hint ({0} wins still needed, {1} the mode to win in).</summary>
    public const string UnlockText = "unlock_text";

    /// <summary>The same with one win still needed.</summary>
    public const string UnlockTextOne = "unlock_text_one";

    /// <summary>"{0} more wins to unlock {1}", on the win popup ({1}: the mode the wins unlock).</summary>
    public const string UnlockProgress = "unlock_progress";

    public const string UnlockProgressOne = "unlock_progress_one";

    /// <summary>"{1} unlocked!", on the win popup of the win that unlocked it.</summary>
    public const string ModeUnlocked = "mode_unlocked";

    public const string NewBest = "new_best";

    public const string ConfirmReplayTitle = "confirm_replay_title";
    public const string ConfirmReplayText = "confirm_replay_text";
    public const string HintVideoText = "hint_video_text";
    public const string UnfinishedTitle = "unfinished_title";
    public const string UnfinishedText = "unfinished_text";
    public const string StartAnew = "start_anew";

    public const string SaveMovedTitle = "save_moved_title";

    /// <summary>"... It was kept as {0} ...": told once when an unreadable save was moved aside.</summary>
    public const string SaveMovedText = "save_moved_text";

    /// <summary>Told once when the store's writes fail for lack of room on the disk.</summary>
    public const string SaveDiskFull = "save_disk_full";

    /// <summary>Under the home screen's hint count: how hints are earned.</summary>
    public const string HintsHow = "hints_how";

    /// <summary>The play screen's caption over the board's grade.</summary>
    public const string Grade = "grade";

    /// <summary>The settings switch for hints that say why their cell is kept.</summary>
    public const string HintsExplain = "hints_explain";

    /// <summary>A row named in a hint's sentence: {0} its number from 1.</summary>
    public const string HintRow = "hint_row";

    /// <summary>A column named in a hint's sentence: {0} its number from 1.</summary>
    public const string HintColumn = "hint_column";

    /// <summary>{0} line, {1} target, {2} the digits of the only way (9 + 5).</summary>
    public const string HintOnlyWay = "hint_only_way";

    /// <summary>{0} line, {1} target, {2} the hinted digit.</summary>
    public const string HintEveryWay = "hint_every_way";

    /// <summary>{0} hinted digit, {1} line followed, {2} line that fails, {3} its target.</summary>
    public const string HintCrossing = "hint_crossing";

    /// <summary>{0} hinted digit, {1} line followed first, {2} line that fails, {3} its target.</summary>
    public const string HintContradiction = "hint_contradiction";
    // The progress view: charts of the history, the list of games and their export.
    public const string Progress = "progress";
    public const string ProgressAllModes = "progress_all_modes";
    public const string ProgressPageTimes = "progress_page_times";
    public const string ProgressPageWeeks = "progress_page_weeks";
    public const string ProgressPageGames = "progress_page_games";
    public const string ChartTimesTitle = "chart_times_title";
    public const string ChartAxisWins = "chart_axis_wins";
    public const string ChartAxisTime = "chart_axis_time";
    public const string ChartMedian = "chart_median";
    public const string ChartBest = "chart_best";
    public const string ChartWeeksTitle = "chart_weeks_title";
    public const string ChartAxisWeek = "chart_axis_week";
    public const string ChartAxisGames = "chart_axis_games";
    public const string ResultWon = "result_won";
    public const string ResultLost = "result_lost";
    public const string ResultGivenUp = "result_given_up";
    public const string ResultReplayed = "result_replayed";
    public const string ResultUnfinished = "result_unfinished";
    public const string ChartDailyTitle = "chart_daily_title";
    public const string DailyPlayed = "daily_played";
    public const string DailyMissed = "daily_missed";
    public const string DailyStreak = "daily_streak";
    public const string MedianWinningTime = "median_winning_time";
    public const string Last20Games = "last_20_games";
    public const string AllGames = "all_games";
    public const string NoGamesYet = "no_games_yet";
    public const string GameDetails = "game_details";
    public const string PlayBoardAgain = "play_board_again";
    public const string Export = "export";
    public const string ExportedTo = "exported_to";
    public const string ExportFailed = "export_failed";
    public const string StartedAt = "started_at";
    public const string EndedAt = "ended_at";
    public const string Result = "result";
    public const string HintsUsed = "hints_used";
    public const string SecondChanceTaken = "second_chance_taken";
    public const string Mode = "mode";
    public const string MedianShort = "median_short";
    public const string ChartKeysHint = "chart_keys_hint";
    public const string BoardOfNoMode = "board_of_no_mode";

    /// <summary>The seven weekday keys, Monday first.</summary>
    public static readonly string[] DaysOfWeek = [DayMon, DayTue, DayWed, DayThu, DayFri, DaySat, DaySun];

    /// <summary>Every key above except <see cref="Header"/>, in resource order.</summary>
    public static readonly string[] All =
    [
        AppTitle, January, February, March, April, May, June, July, August, September, October, November, December,
        DayMon, DayTue, DayWed, DayThu, DayFri, DaySat, DaySun, Completed, NotComplete, TitleTutorial1,
        InfoTutorial1, TitleTutorial2, InfoTutorial2, TitleTutorial3, InfoTutorial3, TitleTutorial4, InfoTutorial4,
        TitleTutorial5, InfoTutorial5, TitleTutorial6, InfoTutorial6, InfoTutorialDone, ModeCasual, ModeEasy, ModeNormal, ModeHard,
        ModeExpert, ModeExplore, ModeDaily, ModeTutorial, Statistics, StatTabCasual, StatTabEasy, StatTabNormal,
        StatTabHard, StatTabExpert, StatTabExplore, StatTabDaily, GamesStarted, GamesWon, GamesLost, WinRate,
        WinsNoMistakes, BestTime, AverageTime, TotalTime, CurrentStreak, BestStreak, Play, Continue, NewGame,
        SelectMode, Locked, UnlockPrefix, UnlockSuffix, Hints, Explore, DailyChallenge, Settings, Tutorial,
        HowToPlay, Note, Eraser, Hint, NoteHint, EraserHint, Replay, Restart, Back, Mistakes, TooManyMistakes, Time,
        Level, AdBadge, TargetHint, TargetHintRow, TargetHintColumn, NoHints, GetHints, FreeHint, SecondChanceTitle,
        SecondChanceText, WatchVideo, GiveUp, YouWin, WellDone, YourTime, PlayAgain, NextLevel, Home, Close, Ok,
        Cancel, Yes, No, Sound, Music, Vibration, Language, On, Off, DailyBonusTitle, DailyBonusText, Claim,
        ClaimDouble, WatchToDouble, DayN, Days, Bonus, Gift, GiftOpened, TrophyRoom, Trophies, MonthCompleted,
        DaysCompletedOf, ExploreTitle, Pack, Reward, LockedPack, JourneyComplete, JourneyMap, Today, PlayDaily, DailyCompleted, DailyLocked, AdTitle,
        AdCountdown, AdClose, AdSkip, AdRewardEarned, AdBannerText, AdAppOpen, NoVideo, Loading,
        SaveFailing, SaveNotSaved,
        UnlockText, UnlockTextOne, UnlockProgress, UnlockProgressOne, ModeUnlocked, NewBest,
        ConfirmReplayTitle, ConfirmReplayText, HintVideoText, UnfinishedTitle, UnfinishedText, StartAnew, HintsHow,
        SaveMovedTitle, SaveMovedText,
        BoardCode, Copy, Copied, PlayACode, PlayACodeText, CodeEmpty, CodeMalformed, CodeWrongCheck, CodeUnknownVersion, CodeUnsupportedSize, Theme, ThemeLight, ThemeDark,
        Grade, HintsExplain, HintRow, HintColumn, HintOnlyWay, HintEveryWay, HintCrossing, HintContradiction,
        SaveDiskFull,
        TutorialPickNote, TutorialPickEraser, TutorialSkip, TutorialSkipTitle, TutorialSkipText, TutorialSkipYes, TutorialKeepGoing,
        DateLong, DateDayMonth, DateMonthYear, ReplayDay, ContinueInfo, JourneyGift,
        Progress, ProgressAllModes, ProgressPageTimes, ProgressPageWeeks, ProgressPageGames, ChartTimesTitle, ChartAxisWins, ChartAxisTime, ChartMedian, ChartBest, ChartWeeksTitle, ChartAxisWeek, ChartAxisGames, ResultWon, ResultLost, ResultGivenUp, ResultReplayed, ResultUnfinished, ChartDailyTitle, DailyPlayed, DailyMissed, DailyStreak, MedianWinningTime, Last20Games, AllGames, NoGamesYet, GameDetails, PlayBoardAgain, Export, ExportedTo, ExportFailed, StartedAt, EndedAt, Result, HintsUsed, SecondChanceTaken, Mode, MedianShort, ChartKeysHint, BoardOfNoMode,
    ];
}
