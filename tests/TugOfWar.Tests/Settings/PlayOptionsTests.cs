/*
 * Plays the real game frame by frame through GameFixture and checks what hold to pull and reduced
 * motion change in it. Pulls are counted by a handler on the static event
 * GameplayEvents.PlayerInput, so a test sets m_taps back to 0 before it measures. The effects are
 * compared with the option off and then on in one game, which shows that the option makes the
 * difference. The last test works the switches on the settings page and restarts the game to see
 * that they were saved.
 */
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using TBCore;
using TBCore.UI;
using TBGameplay;
using TBHaptics.Haptics;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Settings;

/// <summary>Hold to pull and reduced motion in the real game: off by default, each doing only what it says.</summary>
public sealed class PlayOptionsTests : IDisposable
{
    /// <summary>
    /// Two tests replace the game partway, so the field is not readonly and Dispose releases
    /// whichever game is current.
    /// </summary>
    private GameFixture m_game = new();
    private int m_taps;

    public PlayOptionsTests()
    {
        m_game.Frames(10);
        GameplayEvents.PlayerInput += CountTap;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this object alive and go on
        // counting the pulls of later games.
        GameplayEvents.PlayerInput -= CountTap;
        m_game.Dispose();
    }

    private void CountTap() => m_taps++;

    /// <summary>
    /// Looked up at each use, so that after a change of game the tests talk to the instance that is
    /// current.
    /// </summary>
    private static PlayOptions Options => PlayOptions.Instance!;

    private Vector2 PlayField => new(m_game.Host.World.ScreenWidth * 0.5f, m_game.Host.World.ScreenHeight * 0.62f);

    /// <summary>
    /// Press and release pick the key by the same rule, so a release always matches its press.
    /// Names other than "mouse" and "space" mean the gamepad's south button.
    /// </summary>
    private void Hold(string how, bool down)
    {
        switch (how)
        {
            case "mouse":
                if (down)
                {
                    m_game.Host.PointerDown(PlayField);
                }
                else
                {
                    m_game.Host.PointerUp(PlayField);
                }

                break;
            default:
                var key = how == "space" ? Key.Space : Key.GamepadSouth;
                if (down)
                {
                    m_game.Host.KeyDown(key);
                }
                else
                {
                    m_game.Host.KeyUp(key);
                }

                break;
        }
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("space")]
    [InlineData("pad")]
    public void Held_with_the_option_on_a_press_pulls_at_once_and_every_fifth_of_a_second_until_let_go(string how)
    {
        Assert.False(Options.HoldToPull);
        Hold(how, down: true);
        m_game.Frames(120);
        Hold(how, down: false);
        m_game.Frames(30);
        // With the option off, two seconds of holding are still a single pull.
        Assert.Equal(1, m_taps);

        Options.HoldToPull = true;
        m_taps = 0;
        Hold(how, down: true);
        m_game.Frames(1);
        Assert.Equal(1, m_taps);
        // Two seconds at sixty frames: the press, then one pull every twelve frames.
        m_game.Frames(119);
        // The pulls fall on frames 1, 13, 25 and so on up to 109, which makes ten; the eleventh
        // would come on frame 121.
        Assert.Equal(10, m_taps);
        Hold(how, down: false);
        // Sixty more frames would bring five pulls if the repeat went on after the release.
        m_game.Frames(60);
        Assert.Equal(10, m_taps);
    }

    [Fact]
    public void Holding_plays_exactly_as_tapping_five_times_a_second_does()
    {
        var held = PlayFor(seconds: 8, hold: true);
        // The second run needs the same starting state as the first, so it gets a new game that
        // has also run ten frames.
        m_game.Dispose();
        m_game = new GameFixture();
        m_game.Frames(10);
        // The new game starts without the handler. If the first subscription were still in place,
        // each pull would count twice and the tapped run would show 80.
        GameplayEvents.PlayerInput += CountTap;
        var tapped = PlayFor(seconds: 8, hold: false);

        Assert.Equal(tapped, held);
        // Eight seconds are 480 frames, and 480 / 12 = 40 pulls.
        Assert.Equal(40, held.Taps);
    }

    /// <summary>Space held for the seconds, or pressed and let go every twelfth frame (five times a second).</summary>
    private (int Taps, float Health, float Stamina, bool Tired, string? Save) PlayFor(int seconds, bool hold)
    {
        m_taps = 0;
        Options.HoldToPull = hold;
        if (hold)
        {
            m_game.Host.KeyDown(Key.Space);
        }

        for (int frame = 0; frame < 60 * seconds; frame++)
        {
            // Taps go down on frames 0, 12, 24 and so on, the same frames on which a hold repeats,
            // so both runs pull at equal moments.
            if (!hold && frame % 12 == 0)
            {
                m_game.Host.KeyDown(Key.Space);
            }

            m_game.Frames(1);
            if (!hold && frame % 12 == 0)
            {
                m_game.Host.KeyUp(Key.Space);
            }
        }

        // Ends the hold; in the tapping run the key is already up. The extra frame lets the game
        // take in the release.
        m_game.Host.KeyUp(Key.Space);
        m_game.Frames(1);
        // Switched off in both runs before saving, so the setting itself cannot make the two saves
        // differ.
        Options.HoldToPull = false;
        Tobrin.Save();
        return (m_taps, m_game.Opponent.m_currentHealth, m_game.Player.m_currentStanima, m_game.Tug.m_exausted, m_game.Store.GetString(BucketGameplaySubmodule.BUCKET_KEY));
    }

    [Fact]
    public void A_held_press_stops_pulling_while_a_pop_up_covers_the_play_field()
    {
        Options.HoldToPull = true;
        m_game.Host.KeyDown(Key.Space);
        m_game.Frames(30);
        int before = m_taps;
        EngineObject.FindObjectOfType<SettingsButton>()!.OnPress();
        // Space stays down all this time; with the play field uncovered these frames would bring
        // five more pulls.
        m_game.Frames(60);
        Assert.Equal(before, m_taps);
        m_game.Host.KeyUp(Key.Space);
        m_game.Frames(1);
    }

    [Fact]
    public void Reduced_motion_stops_the_shake_thins_coins_and_dust_and_holds_the_pulsing_hint_still()
    {
        var hint = SceneObject.Find("Pull Hint")!;
        // A maximum other than 1 shows that the hint pulses, so the still range that follows is
        // due to the option. The last check shows that switching it off brings the pulse back.
        Assert.NotEqual(1f, HintScaleOverASecond(hint).Max);
        Options.ReducedMotion = true;
        Assert.Equal((1f, 1f), HintScaleOverASecond(hint));
        Options.ReducedMotion = false;
        Assert.NotEqual(1f, HintScaleOverASecond(hint).Max);

        var camera = Camera.Main!;
        Umbrella.Instance.Haptics!.Trigger(HapticsManager.HapticType.HEAVY);
        m_game.Frames(2);
        Assert.True(camera.GetComponent<CameraShake>()!.CurrentStrength > 0f);
        m_game.Frames(30);
        m_game.TapPlayField();
        m_game.Frames(2);
        // Both counts are taken with the option off first, as the measure for the later ones: 5
        // puffs fall to 2 and 6 coins to 2.
        int puffs = ActivePuffs();
        int coins = CoinsOfABigAward();

        Options.ReducedMotion = true;
        Umbrella.Instance.Haptics!.Trigger(HapticsManager.HapticType.HEAVY);
        m_game.Frames(2);
        Assert.Equal(0f, camera.GetComponent<CameraShake>()!.CurrentStrength);
        // ActivePuffs counts the whole pool, so the first pull's puffs must have gone out by now;
        // the forty frames inside CoinsOfABigAward give them time.
        m_game.TapPlayField();
        m_game.Frames(2);
        Assert.Equal((5, 2), (puffs, ActivePuffs()));
        Assert.Equal((6, 2), (coins, CoinsOfABigAward()));
    }

    private (float Min, float Max) HintScaleOverASecond(SceneObject hint)
    {
        // Starting from the opposite extremes makes the first frame set both ends, so a result of
        // (1, 1) means that no frame left 1.
        float min = float.MaxValue;
        float max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            m_game.Frames(1);
            float scale = hint.Transform.LocalScale.X;
            min = MathF.Min(min, scale);
            max = MathF.Max(max, scale);
        }

        return (min, max);
    }

    private static int ActivePuffs()
    {
        int n = 0;
        foreach (var puff in EngineObject.FindObjectOfType<PullFeedback>()!.m_puffs)
        {
            // Puffs stay in the pool and are switched on and off, so being active is what counts.
            n += puff.SceneObject.ActiveSelf ? 1 : 0;
        }

        return n;
    }

    private int CoinsOfABigAward()
    {
        // The wait lets coins of earlier awards finish, and subtracting those still flying leaves
        // the new ones. The routine then gets one frame to create its coins.
        m_game.Frames(40);
        int before = CoinsFlying();
        var input = EngineObject.FindObjectOfType<PlayerInput>()!;
        input.StartRoutine(input.AwardMoney(10, bigEffect: true));
        m_game.Frames(1);
        return CoinsFlying() - before;
    }

    private static int CoinsFlying()
    {
        var scene = SceneManager.GetActiveScene();
        int n = 0;
        for (int i = 0; i < scene.RootCount; i++)
        {
            // The pattern turns down a root without a CoinEffect and also one whose effect is
            // destroyed but still listed. Only roots are searched, not their children.
            n += scene.GetRoot(i).GetComponent<CoinEffect>() is { IsDestroyed: false } ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void The_tired_gauge_stands_still_while_tired_with_reduced_motion()
    {
        Options.ReducedMotion = true;
        m_game.TapUntil(() => m_game.Tug.m_exausted, "the player tires");
        var gauge = SceneObject.Find("Stamina Gauge")!;
        var face = gauge.Transform.Find("Face")!.GetComponent<UIImage>()!;
        var warning = gauge.Transform.Find("Warning")!.GetComponent<UIText>()!;
        // Ends early if the player recovers, because the gauge has to stand still only while
        // tired.
        for (int i = 0; i < 30 && m_game.Tug.m_exausted; i++)
        {
            m_game.Frames(1);
            // Blinking would move the alpha, and a change of tint the green, away from 1 on some
            // frame.
            Assert.Equal(1f, warning.Color.A, 3);
            Assert.Equal(1f, face.Color.G, 3);
        }

        Assert.Equal(0f, gauge.GetComponent<Animator>()!.Speed);
    }

    [Fact]
    public void The_play_options_page_shows_and_saves_both_switches_and_back_returns_to_the_first_page()
    {
        m_game.Press(EngineObject.FindObjectOfType<SettingsButton>()!.GetComponent<Button>()!);
        m_game.Seconds(0.5f);
        var popUp = EngineObject.FindObjectOfType<PopUpSettings>()!;
        m_game.Press(SceneObject.Find("Play Options Row")!.GetComponent<Button>()!);
        m_game.Frames(2);
        Assert.False(popUp.IsOnMainPage);
        Assert.False(popUp.m_mainPage!.ActiveSelf);
        Assert.Equal("PLAY OPTIONS", popUp.m_title!.Text);
        var page = EngineObject.FindObjectOfType<PlayOptionsPage>()!;
        Assert.Equal(PopUpSettings.ANIM_OFF, page.m_holdToPull!.GetCurrentAnim());

        m_game.Press(page.m_holdToPull.GetComponent<Button>()!);
        m_game.Press(page.m_reducedMotion!.GetComponent<Button>()!);
        m_game.Seconds(0.3f);
        Assert.Equal((true, true), (Options.HoldToPull, Options.ReducedMotion));
        Assert.Equal(PopUpSettings.ANIM_SLIDEON, page.m_holdToPull.GetCurrentAnim());

        // Esc steps back a page, then closes.
        m_game.Host.PressKey(Key.Escape);
        m_game.Frames(2);
        Assert.True(popUp.IsOnMainPage);
        Assert.Equal("SETTINGS", popUp.m_title.Text);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        m_game.Host.PressKey(Key.Escape);
        m_game.Seconds(1f);
        Assert.Equal(0, PopUpBase.NumPopupsActive());

        // The old pop-up and page go with the old game, so the page is looked up again below; the
        // values can now come only from the save.
        m_game = m_game.Restart();
        m_game.Frames(2);
        Assert.Equal((true, true, 100), (Options.HoldToPull, Options.ReducedMotion, Options.TextSize));

        // The page opened again shows the switches as saved.
        m_game.Press(EngineObject.FindObjectOfType<SettingsButton>()!.GetComponent<Button>()!);
        m_game.Seconds(0.5f);
        m_game.Press(SceneObject.Find("Play Options Row")!.GetComponent<Button>()!);
        m_game.Seconds(0.5f);
        page = EngineObject.FindObjectOfType<PlayOptionsPage>()!;
        // A switch that was on when the page opened rests in ANIM_ON, unlike the ANIM_SLIDEON seen
        // after a press.
        Assert.Equal((PopUpSettings.ANIM_ON, PopUpSettings.ANIM_ON), (page.m_holdToPull!.GetCurrentAnim(), page.m_reducedMotion!.GetCurrentAnim()));
    }
}
