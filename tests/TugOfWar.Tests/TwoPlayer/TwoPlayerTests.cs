/*
 * Plays two-player matches in the real game by queuing keys, clicks and pad buttons and stepping
 * frames, then checks the rope, the score, the clock, the camera and the save. Most tests open a
 * match through OpenWithF2, wait in UntilPulling for the phase in which pulls count, and decide
 * rounds with PlayRound. Waits during a match are counted in frames, because the match sets the
 * time scale to zero. The fixture in m_game is shared by the helpers, and one test swaps it for a
 * game that saves to disk.
 */
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;
using TBCore;
using TBCore.UI;
using TBGameplay;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.TwoPlayer;

/// <summary>A two-player match over the real game, driven through the input queue as the keyboard, mouse and pads drive it.</summary>
public sealed class TwoPlayerTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance a folder of its own, so runs side by side cannot read each
    /// other's save. Nothing is created here; the folder is used by the test that saves to disk.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-two-player-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the save test ends this game and puts one with a file store in its
    /// place; Dispose then ends whichever game is current.
    /// </summary>
    private GameFixture m_game;

    public TwoPlayerTests() => m_game = new GameFixture();

    /// <summary>
    /// The game ends first, so that it is done with its files when the folder goes.
    /// Directory.Delete throws on a missing folder, hence the check for tests that saved nothing to
    /// disk.
    /// </summary>
    public void Dispose()
    {
        m_game.Dispose();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    /// <summary>
    /// Searches the scene at each read, so a match that has closed reads as null and the same
    /// property serves to check both opening and closing.
    /// </summary>
    private static TwoPlayerMatch? Match => EngineObject.FindObjectOfType<TwoPlayerMatch>();

    private TwoPlayerTug OpenWithF2()
    {
        // The key is only queued here; the frames after it let the game read it and build the
        // match before the lookup.
        m_game.Host.PressKey(Key.F2);
        m_game.Frames(2);
        Assert.NotNull(Match);
        return Match!.Tug!;
    }

    // The game's clock stands still during a match, so its time is counted in frames.
    private void RealSeconds(float seconds) => m_game.Frames((int)MathF.Ceiling(seconds * 60f));

    private void UntilPulling(TwoPlayerTug tug) => m_game.Until(() => tug.Now == TwoPlayerTug.Phase.Pulling, "the call to pull");

    /// <summary>Both players press at their own rates (presses a second) until the round is decided.</summary>
    private void PlayRound(TwoPlayerTug tug, int leftRate, int rightRate)
    {
        UntilPulling(tug);
        // Remembered so that the loop also ends if the match has moved on to another round by the
        // time the phase is looked at.
        int round = tug.Round;
        // Counts from 1, since 0 is a multiple of everything and would make both players press in
        // the very first frame.
        for (int frame = 1; tug.Now == TwoPlayerTug.Phase.Pulling && tug.Round == round; frame++)
        {
            // Two minutes of frames, 7200, after which the test fails instead of hanging.
            Assert.True(frame < 60 * 120, "a round that never ends");
            // Whole-number division turns the rate into a gap between presses: 10 a second is
            // every 6th frame, 4 a second every 15th. A rate must lie between 1 and 60, as a
            // higher one makes the gap zero and the remainder throws; one that does not divide 60
            // comes out faster, 7 giving a gap of 8 frames.
            if (frame % (60 / leftRate) == 0)
            {
                m_game.Host.PressKey(Key.Space);
            }

            if (frame % (60 / rightRate) == 0)
            {
                m_game.Host.PressKey(Key.Return);
            }

            m_game.Frames(1);
        }
    }

    [Fact]
    public void A_best_of_three_played_through_the_keys_names_its_winner_and_gives_the_game_back_after_the_card()
    {
        m_game.Frames(10);
        // Kept to prove later that the very same camera is the main one again, not merely that
        // there is one.
        var gameCamera = Camera.Main;
        var tug = OpenWithF2();
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotSame(gameCamera, Camera.Main);

        PlayRound(tug, leftRate: 10, rightRate: 5);
        // The sides are signed as on the rope: -1 is the left player and 1 the right. The tuple is
        // the round's winner, then the left and right wins.
        Assert.Equal((-1, 1, 0), (tug.RoundWinner, tug.LeftWins, tug.RightWins));
        PlayRound(tug, leftRate: 4, rightRate: 12);
        Assert.Equal((1, 1, 1), (tug.RoundWinner, tug.LeftWins, tug.RightWins));
        Assert.Equal(2, tug.Round);
        PlayRound(tug, leftRate: 12, rightRate: 6);

        Assert.Equal(TwoPlayerTug.Phase.Finished, tug.Now);
        Assert.Equal(-1, tug.Winner);
        var match = Match!;
        Assert.True(match.m_result!.ActiveSelf);
        Assert.Equal("PLAYER 1 WINS!", match.m_resultTitle!.Text);
        Assert.Equal("2 – 1", match.m_resultScore!.Text);

        // Pulls on the card do not cut it short; it gives the game back by itself.
        m_game.Host.PressKey(Key.Space);
        // This wait and the next lie either side of RESULT_SECONDS: one second short of it the
        // match is still there, and 1.5 seconds more pass it by half a second, which leaves time
        // to close.
        RealSeconds(TwoPlayerMatch.RESULT_SECONDS - 1f);
        Assert.NotNull(Match);
        RealSeconds(1.5f);
        Assert.Null(Match);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(gameCamera, Camera.Main);
        Assert.True(UI.ScreenManager.Instance!.GetCanvas()!.Enabled);
    }

    /// <summary>
    /// Names for the theory's rows, needed because a click, a numbered pad or a key held with Alt
    /// cannot be given as a single Key value.
    /// </summary>
    public enum Press
    {
        Space,
        LeftClick,
        FirstPadA,
        Enter,
        SecondPadA,
        RightClick,
        ThirdPadA,
        AltEnter,
        PadB,
    }

    /// <summary>
    /// The second value is the side expected to pull: -1 left, 1 right, and 0 for a press that must
    /// leave the rope where it is.
    /// </summary>
    [Theory]
    [InlineData(Press.Space, -1)]
    [InlineData(Press.LeftClick, -1)]
    [InlineData(Press.FirstPadA, -1)]
    [InlineData(Press.Enter, 1)]
    [InlineData(Press.SecondPadA, 1)]
    [InlineData(Press.RightClick, 0)]
    [InlineData(Press.ThirdPadA, 0)]
    [InlineData(Press.AltEnter, 0)]
    [InlineData(Press.PadB, 0)]
    public void Each_key_pulls_for_its_own_side_only(Press press, int side)
    {
        m_game.Frames(10);
        var tug = OpenWithF2();
        UntilPulling(tug);
        var host = m_game.Host;
        switch (press)
        {
            case Press.Space: host.PressKey(Key.Space); break;
            case Press.LeftClick: host.TapAt(0.5f, 0.5f); break;
            case Press.FirstPadA: host.PressKey(Key.GamepadSouth, pad: 0); break;
            case Press.Enter: host.PressKey(Key.Return); break;
            case Press.SecondPadA: host.PressKey(Key.GamepadSouth, pad: 1); break;
            case Press.RightClick:
                host.World.EnqueueInput(InputEvent.Down(new Vector2(500f, 900f), 1));
                host.World.EnqueueInput(InputEvent.Up(new Vector2(500f, 900f), 1));
                break;
            case Press.ThirdPadA: host.PressKey(Key.GamepadSouth, pad: 2); break;
            // Alt goes down and is not released, so Return arrives while it is held and must not
            // count as the right player's pull.
            case Press.AltEnter:
                host.KeyDown(Key.LeftAlt);
                host.PressKey(Key.Return);
                break;
            case Press.PadB: host.PressKey(Key.GamepadEast); break;
        }

        m_game.Frames(1);
        // One pull moves the rope by one strength, towards minus for the left. The left strength
        // serves for both sides because they start equal, and a side of 0 expects a rope at 0.
        Assert.Equal(side * tug.Left.Strength, tug.Rope);
        Assert.NotNull(Match);
    }

    [Fact]
    public void Both_start_equal_with_the_first_levels_and_the_players_own_stamina_rules_whatever_was_bought()
    {
        m_game.Frames(10);
        // Enough money for the upgrades below, so that the bought levels differ from level 0 and a
        // match that used them would fail the comparison.
        SimpleBank.Instance!.AddMoney(1_000_000);
        var upgrades = UpgradeManager.Instance!;
        for (int i = 0; i < 5; i++)
        {
            upgrades.Upgrade(ProjectUpgrades.STRENGTH);
            upgrades.Upgrade(ProjectUpgrades.STAMINA);
        }

        var tug = OpenWithF2();
        foreach (var side in new[] { tug.Left, tug.Right })
        {
            Assert.Equal(upgrades.GetValue(ProjectUpgrades.STRENGTH, 0), side.Strength);
            Assert.Equal(upgrades.GetValue(ProjectUpgrades.STAMINA, 0), side.MaxStamina);
        }

        // Tired after as many pulls as the stamina allows, the last of which still lands.
        UntilPulling(tug);
        int pulls = (int)tug.Left.MaxStamina;
        // The presses are queued with no frame between them, so no time passes in which stamina
        // could recover and blur the count.
        for (int i = 0; i < pulls; i++)
        {
            m_game.Host.PressKey(Key.Space);
        }

        m_game.Frames(1);
        Assert.True(tug.Left.Tired);
        Assert.Equal(-pulls * tug.Left.Strength, tug.Rope);
        // One pull more while tired: the rope must stay where the last counted pull left it, and
        // the round must still be running.
        m_game.Host.PressKey(Key.Space);
        m_game.Frames(1);
        Assert.Equal(-pulls * tug.Left.Strength, tug.Rope);
        Assert.Equal(TwoPlayerTug.Phase.Pulling, tug.Now);
    }

    [Theory]
    [InlineData(TwoPlayerTug.Phase.Ready, Key.Escape)]
    [InlineData(TwoPlayerTug.Phase.Pulling, Key.Escape)]
    [InlineData(TwoPlayerTug.Phase.RoundOver, Key.GamepadBack)]
    [InlineData(TwoPlayerTug.Phase.Finished, Key.Escape)]
    [InlineData(TwoPlayerTug.Phase.Finished, Key.GamepadBack)]
    public void Esc_or_a_pads_back_leaves_at_any_time_and_never_quits_the_game(TwoPlayerTug.Phase phase, Key back)
    {
        m_game.Frames(10);
        var tug = OpenWithF2();
        if (phase != TwoPlayerTug.Phase.Ready)
        {
            UntilPulling(tug);
        }

        // The comparison relies on the order of the enum, in which RoundOver and Finished come
        // after Ready and Pulling. At 12 presses against 2 the left player wins, so one round
        // reaches RoundOver and a second win reaches Finished.
        if (phase >= TwoPlayerTug.Phase.RoundOver)
        {
            PlayRound(tug, 12, 2);
        }

        if (phase == TwoPlayerTug.Phase.Finished)
        {
            PlayRound(tug, 12, 2);
        }

        // Proves that the steps above reached the phase under test; PlayRound returns as soon as
        // Pulling ends, so RoundOver has not yet passed.
        Assert.Equal(phase, tug.Now);
        m_game.Host.PressKey(back);
        m_game.Frames(1);
        // The clock has to run again one frame after the press, while the match itself is given a
        // second to disappear.
        Assert.Equal(1f, Time.TimeScale);
        m_game.Seconds(1f);
        Assert.Null(Match);
        Assert.False(m_game.Host.Quit);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_first_screens_button_opens_a_match_and_f2_opens_none_over_a_pop_up()
    {
        m_game.Frames(10);
        m_game.Press(EngineObject.FindObjectOfType<TwoPlayerButton>()!.GetComponent<Button>()!);
        m_game.Frames(1);
        Assert.NotNull(Match);
        Match!.Leave();
        m_game.Seconds(1f);
        Assert.Null(Match);

        EngineObject.FindObjectOfType<SettingsButton>()!.OnPress();
        m_game.Frames(2);
        m_game.Host.PressKey(Key.F2);
        m_game.Frames(2);
        Assert.Null(Match);
        // The one pop-up counted is the settings, so F2 has added nothing on top of it.
        Assert.Equal(1, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void The_single_player_game_stands_still_through_a_match_and_its_save_is_byte_identical_after_it()
    {
        var store = new FilePreferencesStore(m_folder);
        // Lookups such as SimpleBank.Instance are static, so the constructor's game ends before
        // another one starts.
        m_game.Dispose();
        m_game = new GameFixture(store);
        m_game.Frames(10);
        // Mid-fight and part tired, with a reward on its way and the opponent's recovery running.
        for (int i = 0; i < 12; i++)
        {
            m_game.TapPlayField();
            m_game.Frames(6);
        }

        var opponent = m_game.Opponent;
        var player = m_game.Player;
        var input = EngineObject.FindObjectOfType<PlayerInput>()!;

        // The game's last frame is the one in which F2 is pressed.
        m_game.Host.PressKey(Key.F2);
        m_game.Frames(1);
        // Taken after the F2 frame, which still belongs to the single-player game. Tuples compare
        // by value, so one Assert.Equal later covers health, stamina, money, the two input
        // counters and the level.
        var before = (opponent.m_currentHealth, player.m_currentStanima, SimpleBank.Instance!.Money, input.m_awwardPerSec, input.m_tapCounter, GameProgressManager.Level);
        Tobrin.Save();
        // Save hands the values to the store and Flush brings them to disk; the same pair runs
        // again after the match, so the two files are comparable.
        store.Flush();
        byte[] saved = File.ReadAllBytes(Path.Combine(m_folder, "preferences.dat"));

        var tug = Match!.Tug!;
        PlayRound(tug, 12, 3);
        PlayRound(tug, 12, 3);
        m_game.Host.PressKey(Key.Escape);
        m_game.Frames(1);

        // Compared one frame after leaving, because the opponent's recovery changes these numbers
        // once the game has run on.
        Assert.Equal(before, (opponent.m_currentHealth, player.m_currentStanima, SimpleBank.Instance!.Money, input.m_awwardPerSec, input.m_tapCounter, GameProgressManager.Level));
        Tobrin.Save();
        store.Flush();
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(m_folder, "preferences.dat")));

        // And from there it goes on as it would have: the opponent recovers again.
        m_game.Seconds(1f);
        Assert.True(opponent.m_currentHealth > before.m_currentHealth);
    }

    [Fact]
    public void A_match_opened_during_the_level_complete_card_leaves_the_card_its_own_time_on_return()
    {
        m_game.Frames(10);
        // So little health is left that a single tap wins the level and brings up the card.
        m_game.Opponent.m_currentHealth = 0.5f;
        m_game.TapPlayField();
        m_game.Frames(2);
        var screen = EngineObject.FindObjectOfType<GameScreen>()!;
        Assert.True(screen.m_levelComplete!.ActiveSelf);
        m_game.Seconds(1f);

        var tug = OpenWithF2();
        // Far longer than the card has left, so a card whose time ran on during the match would be
        // gone on return.
        RealSeconds(20f);
        Match!.Leave();
        m_game.Frames(1);

        // 2.5 of the card's 3.5 seconds are still to come, and the next opponent after them.
        m_game.Seconds(2.3f);
        Assert.True(screen.m_levelComplete.ActiveSelf);
        Assert.Equal(0, GameProgressManager.Level);
        // Together with the 2.3 seconds above this makes 2.9, past the 2.5 that were left, so the
        // card has given way to the versus screen.
        m_game.Seconds(0.6f);
        Assert.False(screen.m_levelComplete.ActiveSelf);
        Assert.True(screen.m_verusesScreen!.ActiveSelf);
        Assert.NotNull(tug);
    }
}
