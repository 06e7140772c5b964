/*
 * Plays the game headless through GameFixture and checks rewards, level timing, loop scaling,
 * exhaustion, upgrades, offline earnings, the pause stamp and the click sound. Each test gets a
 * fresh fixture, steps it by frames or seconds of game time, taps or presses, then reads state
 * from scene objects, the singletons and saved values. Tests that need a given saved state write
 * it first and call Restart, because a newly loaded scene picks it up while the running one may
 * not. After a Restart, scene objects fetched earlier belong to the closed game and have to be
 * fetched again.
 */
using Platform.Storage;
using TBCore;
using TBGameplay;

namespace TugOfWar.Tests.Match;

public sealed class MatchTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart disposes the old fixture and returns a new one. The result
    /// must be assigned back here, or later steps would drive the closed host and Dispose would
    /// miss the live one.
    /// </summary>
    private GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Looks the bank up on every read, so it follows the current instance after a Restart.
    /// </summary>
    private static long Coins => SimpleBank.Instance!.Money;

    [Fact]
    public void Tapping_beats_the_first_opponent_and_its_reward_is_paid_once_one_frame_after_the_fall()
    {
        m_game.Frames(10);
        var rewards = new List<int>();
        GameplayEvents.ShowLevelComplete += rewards.Add;
        var first = m_game.Opponent;
        // Read before the fight, while this opponent is still the current one.
        int reward = first.m_rewardAmount;
        // TapUntil checks after every frame and returns on the one where health reaches zero, so
        // the reward list can be checked before the next frame pays.
        m_game.TapUntil(() => first.m_currentHealth <= 0f, "the first opponent to fall");
        long coinsAtFall = Coins;
        Assert.Empty(rewards);
        m_game.Frames(1);
        Assert.Equal([reward], rewards);
        Assert.True(Coins >= coinsAtFall + reward);
        // Three seconds stay short of the level change at 3.7, so a second payment for the same
        // fall would show up here.
        m_game.Seconds(3f);
        Assert.Single(rewards);
    }

    [Fact]
    public void The_level_advances_at_3_7_seconds_and_the_next_opponent_is_roped_a_tenth_later()
    {
        m_game.Frames(10);
        var first = m_game.Opponent;
        var ropeEnd = m_game.Tug.m_opponentRopeAttachPoint!;
        m_game.TapUntil(() => first.m_currentHealth <= 0f, "the fall");
        m_game.Frames(1);
        // One frame plus 3.6 seconds falls just short of 3.7. The next 0.15 lands near 3.77, after
        // the level change but before the roping at about 3.8, and the last 0.12 passes that too.
        m_game.Seconds(3.6f);
        Assert.Equal(0, GameProgressManager.Level);
        m_game.Seconds(0.15f);
        Assert.Equal(1, GameProgressManager.Level);
        Assert.NotSame(first, m_game.Opponent);
        // The new opponent already exists here, but the rope end is not yet tied to its attach
        // point.
        Assert.NotSame(m_game.Opponent.m_attachPoint, ropeEnd.m_attachPoint);
        m_game.Seconds(0.12f);
        Assert.Same(m_game.Opponent.m_attachPoint, ropeEnd.m_attachPoint);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Beating_the_last_opponent_wraps_to_the_first_and_counts_a_loop()
    {
        int last = m_game.Tug.m_opponentList.Count - 1;
        m_game = m_game.Restart();
        GameProgressManager.Instance!.SetLevel(last);
        // The restart loads the scene with the last level saved, so its opponent is the one on the
        // field.
        m_game = m_game.Restart();
        m_game.Frames(10);
        Assert.Equal(last, GameProgressManager.Level);
        // With 1 health against a strength of 1000, a single tap is enough to win.
        m_game.Opponent.m_currentHealth = 1f;
        m_game.Player.m_strength = 1000f;
        m_game.TapPlayField();
        m_game.Frames(1);
        // Four seconds cover both the level change and the roping that follows it.
        m_game.Seconds(4f);
        Assert.Equal(0, GameProgressManager.Level);
        Assert.Equal(1, Tobrin.GetInt("PLAYER_LOOP", 0));
        var first = OpponentData.Load().Opponents[0];
        // The multiplier is the loop count plus one, so the first loop doubles both maximum health
        // and regeneration.
        Assert.Equal(first.MaxHealth * 2f, m_game.Opponent.m_maxHealth);
        Assert.Equal(first.HealthRegen * 2f, m_game.Opponent.m_healthRegen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_opponent_of_a_later_pass_starts_and_stays_at_its_health_scaled_by_the_loop(int loop)
    {
        Tobrin.SetInt("PLAYER_LOOP", loop);
        GameProgressManager.Instance!.SetLevel(3);
        m_game = m_game.Restart();
        var entry = OpponentData.Load().Opponents[3];
        // Loop 1 gives twice the listed health and loop 2 three times.
        float scaled = entry.MaxHealth * (loop + 1);
        var bar = new List<float>();
        // Subscribed after the restart and before the first frames, so the bar updates of those
        // frames are collected and each must show a full bar.
        GameplayEvents.UpdateOpponentBar += bar.Add;
        m_game.Frames(10);
        var opponent = m_game.Opponent;
        Assert.Equal(scaled, opponent.m_currentHealth);
        Assert.All(bar, fraction => Assert.Equal(1f, fraction));

        // A pull takes the player's strength off the scaled health, and recovery climbs back to it, not past it.
        m_game.Player.m_strength = entry.MaxHealth * 0.5f;
        m_game.TapPlayField();
        m_game.Frames(1);
        // With listed health M and loop 1, the scaled health is 2M and the pull takes 0.5M,
        // leaving 1.5M. The upper bound of 1.6M leaves room for what regenerates during the same
        // frame.
        Assert.InRange(opponent.m_currentHealth, scaled - (entry.MaxHealth * 0.5f), scaled - (entry.MaxHealth * 0.4f));
        Assert.True(opponent.m_currentHealth > entry.MaxHealth, "the pull cut the opponent back to its first-pass health");
        // At the scaled rate this wait restores a full M, twice what the pull took, so health must
        // have met its cap and stopped there.
        m_game.Seconds(entry.MaxHealth / (entry.HealthRegen * (loop + 1)));
        Assert.Equal(scaled, opponent.m_currentHealth);
        Assert.Same(opponent, m_game.Opponent);
        GameplayEvents.UpdateOpponentBar -= bar.Add;
    }

    [Fact]
    public void An_exhausted_tap_changes_nothing_but_the_opponents_flag()
    {
        m_game.Frames(10);
        var player = m_game.Player;
        var opponent = m_game.Opponent;
        player.m_currentStanima = 1f;
        m_game.TapPlayField();
        m_game.Frames(1);
        Assert.True(player.m_exhausted);
        Assert.True(m_game.Tug.m_exausted);
        float health = opponent.m_currentHealth;
        float stamina = player.m_currentStanima;
        m_game.TapPlayField();
        // A step of zero seconds handles the tap without letting time pass, so regeneration cannot
        // blur the exact comparisons below.
        m_game.Host.Step(0f);
        Assert.True(opponent.m_playerExausted);
        Assert.Equal(health, opponent.m_currentHealth);
        Assert.Equal(stamina, player.m_currentStanima);
    }

    [Fact]
    public void Five_strength_purchases_raise_the_level_which_is_saved_and_at_level_5_the_body_changes()
    {
        m_game.Frames(10);
        var levelUps = new List<int>();
        // Reads the saved level inside the handler, which proves it was already written when the
        // event was raised.
        GameplayEvents.PlayerLeveledUp += () => levelUps.Add(Tobrin.GetInt("PLAYER_LEVEL", 0));
        var strength = EngineObject.FindObjectOfType<UpgradeButton>(includeInactive: true) is { } any
            ? FindButton(ProjectUpgrades.STRENGTH)
            : throw new InvalidOperationException("no upgrade buttons");
        SimpleBank.Instance!.AddMoney(1_000_000);
        for (int i = 0; i < 5; i++)
        {
            m_game.Press(strength.m_button!);
            m_game.Seconds(0.1f);
        }

        m_game.Seconds(2f);
        // Five purchases raise the level exactly once, to 2.
        Assert.Equal([2], levelUps);
        Assert.Equal(5, UpgradeManager.Instance!.GetLevel(ProjectUpgrades.STRENGTH));

        // Starting from level 4, the next five purchases reach level 5, where the second body
        // replaces the first.
        Tobrin.SetInt("PLAYER_LEVEL", 4);
        m_game = m_game.Restart();
        m_game.Frames(10);
        strength = FindButton(ProjectUpgrades.STRENGTH);
        var level1 = m_game.Player.m_playerLevel1!;
        var level2 = m_game.Player.m_playerLevel2!;
        for (int i = 0; i < 5; i++)
        {
            m_game.Press(strength.m_button!);
            m_game.Seconds(0.1f);
        }

        m_game.Seconds(2f);
        Assert.Equal(5, Tobrin.GetInt("PLAYER_LEVEL", 0));
        Assert.False(level1.ActiveSelf);
        Assert.True(level2.ActiveSelf);
        // The grip is checked a little after the body swap, once the rope's attach point has moved
        // to the new body.
        m_game.Seconds(0.2f);
        Assert.Same(CharacterBuilder.Grip(level2), m_game.Player.m_playerAttachPoint!.m_attachPoint);
    }

    /// <summary>
    /// Searches only the current screen, and Single throws unless exactly one button has the type.
    /// </summary>
    private static UpgradeButton FindButton(string type)
    {
        var buttons = new List<UpgradeButton>();
        UI.ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.m_type == type);
    }

    [Fact]
    public void A_restart_61_seconds_later_offers_offline_earnings_and_collecting_pays_the_rate_once()
    {
        m_game.Frames(10);
        // 61 seconds is just past the limit, as 60 offers nothing, and the offer equals the rate
        // cut to a whole number.
        m_game = m_game.Restart(away: TimeSpan.FromSeconds(61));
        m_game.Frames(3);
        var popUp = EngineObject.FindObjectOfType<OfflineEarningsPopUp>();
        Assert.NotNull(popUp);
        float rate = UpgradeManager.Instance!.GetValue(ProjectUpgrades.OFFLINE_EARNINGS);
        Assert.Equal((int)rate, popUp!.Amount);
        long before = SimpleBank.Instance!.Money;
        popUp.OnCollectPressed();
        Assert.Equal(before + (int)rate, SimpleBank.Instance!.Money);
        m_game.Seconds(1f);
        Assert.True(popUp.IsDestroyed);
        Assert.False(OfflineEarningsPopUp.IsShowing());
    }

    [Fact]
    public void Sixty_seconds_away_offer_nothing()
    {
        m_game.Frames(10);
        m_game = m_game.Restart(away: TimeSpan.FromSeconds(60));
        m_game.Frames(3);
        Assert.Null(EngineObject.FindObjectOfType<OfflineEarningsPopUp>());
    }
}

public sealed class PauseStampTests : IDisposable
{
    private readonly GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void The_time_away_stamp_reaches_disk_on_pause_even_if_the_app_is_then_killed()
    {
        m_game.Frames(5);
        // Moves the clock so that the stamp written on pause differs from one written at start-up.
        m_game.AdvanceClock(TimeSpan.FromMinutes(5));
        m_game.Host.Pause();
        // Killed in the background: nothing more is written, so read what the store holds now.
        var reader = new TBCore.SaveData.SaveDataManager();
        reader.Initialise(new ProjectSaveDataInterface());
        int stamp = reader.GetInt("while_away_time_stamp", null, 0);
        // The test clock stands still between calls, so the current time still equals the moment
        // of the pause. The unchecked cast wraps instead of throwing if the seconds exceed an int.
        Assert.Equal(unchecked((int)TBCore.Utils.TimeUtils.GetEpochTimeSeconds()), stamp);
    }
}

public sealed class ButtonClickTests : IDisposable
{
    private readonly GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void Pressing_an_upgrade_button_clicks_in_the_sound_effect_mix()
    {
        m_game.Frames(5);
        // Music off, so only effects are left in the mix.
        TBCore.Umbrella.Instance.Audio!.MusicEnabled = false;
        TBGameplay.SimpleBank.Instance!.AddMoney(1000);
        var capture = Platform.Audio.AudioSystem.Of(m_game.Host.World).Capture();
        m_game.Frames(30);
        var buttons = new List<TBGameplay.UpgradeButton>();
        UI.ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.GetComponentsInChildren(buttons);
        capture.Clear();
        Assert.True(capture.Peak(0, capture.FrameCount) < 1e-4f, "the mix is not quiet before the press");
        m_game.Press(buttons[0].m_button!);
        // Press already steps one frame, so the click may begin before this count; the window
        // below therefore reaches 2000 audio frames back.
        int pressed = capture.FrameCount;
        m_game.Frames(3);
        Assert.True(capture.Peak(pressed - 2000, capture.FrameCount) > 0.01f, "no click was heard");
    }
}
