/*
 * Leads one game through its screens in a fixed order and calls the given check at each stop. The
 * order matters, as a stop builds on the state left by the one before: money pays for the
 * upgrades, and pop-ups are closed before the match opens. Waits let animations settle, in seconds
 * for the single-player game and in frames during the two-player match, whose opening stops the
 * game's clock. The tour ends by restarting the game, so the fixture it returns is a different one
 * from the fixture it was given.
 */
using Platform.UI;
using TBCore;
using TBCore.UI;
using TBGameplay;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.UserInterface;

/// <summary>
/// Every screen a player meets, in one game: the first screen, the match in its states (upgrades affordable,
/// tired, a level-up, the level-complete and versus cards), the settings and each of their pages, the
/// information pop-up, the two-player match and its result, the save banner, and the welcome-back card after a
/// restart. Each state is handed to the check by name once it has settled.
/// </summary>
internal static class ScreenTour
{
    /// <summary>Walks the tour; answers the game it ends in (the welcome back is a new start).</summary>
    public static GameFixture Walk(GameFixture game, Action<string> check)
    {
        game.Frames(10);
        check("first screen");

        // Pays for the five strength upgrades further down as well as for this stop.
        SimpleBank.Instance!.AddMoney(1_000_000);
        game.Frames(3);
        check("upgrades affordable");

        game.TapUntil(() => game.Player.m_exhausted, "the player to tire");
        game.Frames(1);
        check("tired");
        game.Seconds(0.3f);
        check("tired, the gauge at its reddest");
        // With the 0.3 seconds before it this makes six seconds of rest after tiring, before the
        // upgrades are pressed.
        game.Seconds(5.7f);

        var strength = UpgradeButtons().Single(b => b.m_type == ProjectUpgrades.STRENGTH);
        for (int i = 0; i < 5; i++)
        {
            strength.OnPressed();
            game.Frames(1);
        }

        game.Seconds(2.4f);
        check("level up");

        // Leaves so little health that the next tap wins the level.
        game.Opponent.m_currentHealth = 0.5f;
        game.TapPlayField();
        game.Seconds(1f);
        check("level complete");
        // The card stays for 3.5 seconds; one second in it is still up, and after four the versus
        // screen has followed.
        game.Seconds(3f);
        check("versus");
        game.Seconds(3f);

        EngineObject.FindObjectOfType<SettingsButton>()!.OnPress();
        game.Seconds(1f);
        check("settings");
        var settings = EngineObject.FindObjectOfType<PopUpSettings>()!;
        settings.OnSoundTogglePressed();
        game.Seconds(1f);
        check("settings, sound off");
        OpenPage(game, "Play Options Row");
        check("settings, play options");
        // Back to the main page, because OpenPage presses a row that belongs to it.
        settings.OnBackPressed();
        OpenPage(game, "Statistics Row");
        check("settings, statistics");
        settings.OnBackPressed();
        OpenPage(game, "Save Code Row");
        var codes = EngineObject.FindObjectOfType<SaveCodePage>()!;
        codes.OnCopyPressed();
        game.Frames(2);
        check("settings, save code copied");
        // Pasting follows the copy, so the page has a code to ask about. The question is then
        // cancelled, and the tour goes on with its own progress.
        codes.OnPastePressed();
        game.Frames(2);
        check("settings, save code asking");
        codes.OnCancelPressed();
        settings.OnBackPressed();
        Tobrin.ShowPopUpInfo(null);
        game.Seconds(1f);
        check("information over the settings");
        // Two pop-ups are open here, so this closes the information and the second call closes the
        // settings under it.
        PopUpBase.CloseTopPopUp();
        game.Seconds(1f);
        PopUpBase.CloseTopPopUp();
        game.Seconds(1f);

        var match = TwoPlayerMatch.Open()!;
        game.Frames(30);
        check("two players, round call");
        game.Until(() => match.Tug!.Now == TwoPlayerTug.Phase.Pulling, "the call to pull");
        // The condition also does the playing: each time it is evaluated it presses the left
        // player's key, until that side is tired.
        game.Until(() => { game.Host.PressKey(Key.Space); return match.Tug!.Left.Tired; }, "the left player to tire");
        game.Frames(20);
        check("two players, one tired");
        // Now just the right player presses, and goes on through the pauses between rounds until
        // the match is finished.
        game.Until(() => { game.Host.PressKey(Key.Return); return match.Tug!.Now == TwoPlayerTug.Phase.Finished; }, "the right player to win");
        game.Frames(40);
        check("two players, result");
        match.Leave();
        game.Seconds(1f);

        var card = FreshStartPopUp.Show()!;
        game.Seconds(1f);
        check("fresh start, not yet");
        card.OnNotNowPressed();
        game.Seconds(1f);
        // Changes the progress so that the same card, shown again, offers the start it withheld a
        // moment ago.
        GameProgressManager.Instance!.SetLevel(9);
        Tobrin.SetInt(BucketGameplay.PLAYER_LOOP, 1);
        card = FreshStartPopUp.Show()!;
        game.Seconds(1f);
        check("fresh start");
        // The first press brings up a second question; answering it with not now keeps the
        // progress for the rest of the tour.
        card.OnStartPressed();
        game.Frames(2);
        check("fresh start, asking again");
        card.OnNotNowPressed();
        game.Seconds(1f);

        // Reports a failed write without needing a full disk; the call with null further down
        // takes the banner away again.
        game.Store.ReportUnwritten("the disk is full");
        game.Frames(2);
        check("save problem banner");
        game.Store.ReportUnwritten(null);
        game.Frames(2);

        // Three hours away give the game something to welcome the player back for. The variable
        // now holds the new game, which the caller has to use from here on.
        game = game.Restart(away: TimeSpan.FromHours(3));
        game.Seconds(1f);
        check("welcome back");
        return game;
    }

    private static void OpenPage(GameFixture game, string row)
    {
        var settings = EngineObject.FindObjectOfType<PopUpSettings>()!;
        game.Press(SceneObject.Find(row)!.GetComponent<Button>()!);
        game.Seconds(0.5f);
        // Fails at the row that did nothing, rather than letting a later check look at the main
        // page under the wrong name.
        Assert.False(settings.IsOnMainPage, $"pressing {row} opened no page");
    }

    private static List<UpgradeButton> UpgradeButtons()
    {
        var buttons = new List<UpgradeButton>();
        EngineObject.FindObjectOfType<GameScreen>()!.SceneObject.GetComponentsInChildren(buttons);
        return buttons;
    }
}
