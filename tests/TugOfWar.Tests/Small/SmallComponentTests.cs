/*
 * Checks small components one at a time on a bare HeadlessHost instead of a full game. Each test
 * attaches a component to a fresh SceneObject or calls a static helper, then moves time with Step
 * or StepSeconds where the behaviour depends on frames.
 */
using Platform.Rendering;
using TBGameplay;
using TBGameplay.ThirdParty;

namespace TugOfWar.Tests.Small;

public sealed class SmallComponentTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, because the scene objects made there live in this host's
    /// world.
    /// </summary>
    private readonly HeadlessHost m_host = new(GameIdentity.Headless);

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Slow_motion_sets_a_quarter_and_normal_restores_exactly_one()
    {
        var toggler = new SceneObject("t").AddComponent<SlowmoToggler>();
        // Starting from 0.6 shows that normal speed writes 1 and does not bring back the earlier
        // scale. The repeated call shows that slow motion is set, not multiplied, which would give
        // 0.0625.
        Time.TimeScale = 0.6f;
        toggler.Slowmo(true);
        toggler.Slowmo(true);
        Assert.Equal(0.25f, Time.TimeScale);
        toggler.Slowmo(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_propagator_runs_its_actions_in_order()
    {
        var calls = new List<int>();
        var propagator = new SceneObject("p").AddComponent<EventPropagator>();
        propagator.m_event = [() => calls.Add(1), () => calls.Add(2)];
        propagator.PropagateEvent();
        Assert.Equal([1, 2], calls);
    }

    [Fact]
    public void An_object_with_no_lifetime_is_gone_at_the_end_of_its_first_frame()
    {
        var template = new Template("fx", () =>
        {
            var root = new SceneObject("fx");
            root.AddComponent<KillMePlease>().m_killTime = 0f;
            return root;
        });
        var copy = EngineObject.Instantiate(template);
        // Even with a kill time of 0 the copy survives its creation; it goes only once a frame has
        // run.
        Assert.False(copy.IsDestroyed);
        m_host.Step();
        Assert.True(copy.IsDestroyed);

        var later = new Template("slow", () =>
        {
            var root = new SceneObject("slow");
            root.AddComponent<KillMePlease>().m_killTime = 2f;
            return root;
        });
        var slow = EngineObject.Instantiate(later);
        // 1.9 s and then 2.1 s in total bracket the 2 s lifetime from both sides.
        m_host.StepSeconds(1.9f);
        Assert.False(slow.IsDestroyed);
        m_host.StepSeconds(0.2f);
        Assert.True(slow.IsDestroyed);
    }

    /// <summary>
    /// The first screen is slightly wider than the design, so bars go at the sides: (1 - 0.99727) /
    /// 2 is about 0.00136. The second is taller, so they go above and below: (1 - 0.8228) / 2 =
    /// 0.0886.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.00136f, 0f, 0.99727f, 1f)]
    [InlineData(1080, 2340, 0f, 0.0886f, 1f, 0.8228f)]
    public void The_camera_keeps_the_design_aspect_with_bars(int width, int height, float x, float y, float w, float h)
    {
        var fit = CameraAutoFit.ViewportFor(width, height, GameIdentity.DESIGN_ASPECT);
        Assert.Equal(x, fit.X, 3);
        Assert.Equal(y, fit.Y, 3);
        Assert.Equal(w, fit.Width, 3);
        Assert.Equal(h, fit.Height, 3);
    }

    [Fact]
    public void The_camera_fit_follows_a_resized_window()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.SceneObject.AddComponent<CameraAutoFit>().m_designAspect = GameIdentity.DESIGN_ASPECT;
        m_host.Step();
        Assert.Equal(CameraAutoFit.ViewportFor(1080, 1925, GameIdentity.DESIGN_ASPECT), camera.Rect);
        m_host.World.SetScreen(1920, 1080);
        // No step is run after the resize, so the fit must react to the size change itself, not on
        // the next frame.
        Assert.Equal(CameraAutoFit.ViewportFor(1920, 1080, GameIdentity.DESIGN_ASPECT), camera.Rect);
    }

    [Fact]
    public void Palettes_repeat_over_the_levels()
    {
        var manager = SimplePaletteManager.Instance!;
        manager.m_palettes = [new(), new(), new()];
        // Level 7 with three palettes wraps to index 7 % 3 = 1.
        Assert.Same(manager.m_palettes[1], manager.GetPaletteForLevel(7));
    }

    [Fact]
    public void Scenes_not_in_the_build_do_not_load()
    {
        // An unknown scene name is reported by returning false, not by an exception.
        Assert.False(SceneHelper.LoadSceneByName("nowhere", LoadSceneMode.Single));
        Assert.False(SceneHelper.UnloadScene("nowhere"));
        SceneManager.Register("somewhere", () => new SceneObject("x"));
        Assert.True(SceneHelper.IsSceneValid("somewhere"));
    }

    [Fact]
    public void Analytics_sets_the_frame_rate_and_activates_the_sdk_at_start_and_on_every_resume()
    {
        Application.TargetFrameRate = 30;
        new SceneObject("a").AddComponent<Analytics>();
        var sdk = (LocalSocialSdk)Analytics.s_socialSdk;
        // Checked before any step: the frame rate is set as soon as the component is added, while
        // the client and the activation are checked after the first frame.
        Assert.Equal(60, Application.TargetFrameRate);
        m_host.Step();
        Assert.True(((LocalAnalyticsClient)Analytics.s_analyticsClient).Initialized);
        Assert.Equal(1, sdk.Activations);
        m_host.Pause();
        m_host.Resume();
        // One activation from the start plus one from the resume.
        Assert.Equal(2, sdk.Activations);
    }
}
