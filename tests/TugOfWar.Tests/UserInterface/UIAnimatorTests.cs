/*
 * Checks how UIAnimator follows the Animator beside it: when a requested state counts as active,
 * when its finish callback runs, and which requests are dropped. The constructor builds one
 * controller, makes all of its states but "Hidden" known to the UI animator, and steps a frame so
 * that each test starts in "Idle". PlayAnimation only makes a request; the host's frames move the
 * animation on and let UIAnimator notice the change. Finished counts callbacks in m_finished,
 * which shows both missing and repeated ones.
 */
using Platform.Animation;
using Platform.Hosting;
using TBCore.UI;

namespace TugOfWar.Tests.UserInterface;

public sealed class UIAnimatorTests : IDisposable
{
    /// <summary>
    /// Twenty frames make a second, so the one-second "Outro" takes about 20 frames and "Intro"
    /// about 10.
    /// </summary>
    private const float FRAME = 0.05f;

    private readonly HeadlessHost m_host = new(new HeadlessHostOptions { FrameTime = FRAME });
    private readonly SceneObject m_object;
    private readonly Animator m_animator;
    private readonly UIAnimator m_uiAnimator;
    private int m_finished;

    public UIAnimatorTests()
    {
        // "Idle" loops; "Intro" runs half a second and moves on to "Idle" by itself; "Zero" has no length;
        // "Outro" runs a second and holds; "Hidden" is a state of the animator the UI animator does not know.
        var controller = new AnimatorController("Card");
        controller.AddState("Idle", Clip("Idle", 1f), loop: true);
        controller.AddState("Intro", Clip("Intro", 0.5f), loop: false, nextState: "Idle");
        controller.AddState("Zero", new AnimationClip("Zero") { Length = 0f }, loop: false);
        controller.AddState("Outro", Clip("Outro", 1f), loop: false);
        controller.AddState("Hidden", Clip("Hidden", 1f), loop: true);
        m_object = SceneObject.CreateUI("Card");
        m_animator = m_object.AddComponent<Animator>();
        m_animator.Controller = controller;
        m_uiAnimator = m_object.AddComponent<UIAnimator>();
        foreach (var state in new[] { "Idle", "Intro", "Zero", "Outro" })
        {
            m_uiAnimator.AddState(state);
        }

        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The last key lies at the given length, which makes the clip that long; the X scale going
    /// from 1 to 2 merely gives it something to animate.
    /// </summary>
    private static AnimationClip Clip(string name, float length) =>
        new AnimationClip(name).SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0f, 1f, length, 2f));

    private void Finished() => m_finished++;

    [Fact]
    public void A_requested_state_becomes_active_once_the_animator_is_in_it_and_reports_its_finish_once()
    {
        Assert.Equal("Idle", m_uiAnimator.GetCurrentAnim());
        m_uiAnimator.PlayAnimation("Outro", Finished);
        // The request alone does not change the reported name; that takes the next frame, in which
        // the animator is seen in the new state.
        Assert.Equal("Idle", m_uiAnimator.GetCurrentAnim());

        m_host.Step();
        Assert.Equal("Outro", m_uiAnimator.GetCurrentAnim());
        int frames = m_host.StepUntil(() => m_finished > 0, 100, "the outro to finish");
        // Allows roughly 18 to 22 frames around the 20 expected, since noticing the start and the
        // end can each shift the count slightly.
        Assert.InRange(frames * FRAME, 0.9f, 1.1f);

        // Another full second in the held last pose: the callback must not come again, although
        // the state is still current.
        m_host.StepFrames(20);
        Assert.Equal(1, m_finished);
        Assert.Equal("Outro", m_uiAnimator.GetCurrentAnim());
    }

    [Fact]
    public void A_state_of_zero_length_finishes_on_the_first_frame_after_it_becomes_active()
    {
        m_uiAnimator.PlayAnimation("Zero", Finished);
        m_host.Step();
        Assert.Equal("Zero", m_uiAnimator.GetCurrentAnim());
        Assert.Equal(0, m_finished);
        // Becoming active and finishing take separate frames, even though the clip has no time to
        // run.
        m_host.Step();
        Assert.Equal(1, m_finished);
    }

    [Fact]
    public void An_animator_that_moves_on_by_itself_finishes_the_old_state_and_makes_the_new_one_active()
    {
        m_uiAnimator.PlayAnimation("Intro", () => Assert.Equal("Intro", m_uiAnimator.GetCurrentAnim()));
        // Made without the check, the second request takes over from the first, so only its
        // callback is counted. It is expected once, although "Intro" is left through the
        // controller's own transition and not by a request.
        m_uiAnimator.PlayAnimation("Intro", Finished);
        m_host.Step();
        Assert.Equal("Intro", m_uiAnimator.GetCurrentAnim());

        m_host.StepUntil(() => m_animator.CurrentState!.Name == "Idle", 100, "the animator to reach Idle");
        // One more frame, so that UIAnimator has surely seen the animator's move before its state
        // is read.
        m_host.Step();
        Assert.Equal(1, m_finished);
        Assert.Equal("Idle", m_uiAnimator.GetCurrentAnim());
    }

    [Fact]
    public void An_unknown_state_the_animator_moves_to_finishes_the_active_one_and_leaves_it_named()
    {
        m_uiAnimator.PlayAnimation("Outro", Finished);
        m_host.StepFrames(2);
        // Goes past UIAnimator straight to the animator. "Hidden" was not added to the UI
        // animator, so it can end "Outro" but has no name of its own to report, and the old one
        // stays.
        m_animator.Play("Hidden", 0, 0f);
        m_host.Step();
        Assert.Equal(1, m_finished);
        Assert.Equal("Outro", m_uiAnimator.GetCurrentAnim());
    }

    [Fact]
    public void Asking_for_the_state_already_playing_with_the_check_keeps_the_earlier_callback_and_the_time()
    {
        int second = 0;
        m_uiAnimator.PlayAnimation("Outro", Finished);
        // Ten frames bring the outro about halfway, so a restart would show as a drop in
        // normalised time.
        m_host.StepFrames(10);
        float before = m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        m_uiAnimator.PlayAnimation("Outro", () => second++, checkIsPlayingFirst: true);
        Assert.Equal(before, m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // About 10 frames remain, well within the limit of 30. The second callback was discarded
        // with its request and must stay at zero.
        m_host.StepUntil(() => m_finished > 0, 30, "the first callback");
        Assert.Equal(0, second);
    }

    [Fact]
    public void Asking_again_without_the_check_restarts_the_state_and_only_the_new_callback_comes()
    {
        int second = 0;
        m_uiAnimator.PlayAnimation("Outro", Finished);
        m_host.StepFrames(10);
        m_uiAnimator.PlayAnimation("Outro", () => second++);
        Assert.Equal(0f, m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // Two seconds is enough for the restarted outro to run its full second, and also for the
        // replaced callback to show up if it were still held.
        m_host.StepFrames(40);
        Assert.Equal(0, m_finished);
        Assert.Equal(1, second);
    }

    /// <summary>
    /// The first three block playback through the component or the object's activity, the last
    /// through the name.
    /// </summary>
    public static TheoryData<string> Ignored => ["disabled animator", "inactive object", "inactive parent", "unknown name"];

    [Theory]
    [MemberData(nameof(Ignored))]
    public void Requests_that_cannot_play_change_nothing_and_never_call_back(string why)
    {
        string name = "Outro";
        switch (why)
        {
            case "disabled animator":
                m_uiAnimator.StopAnimator();
                break;
            case "inactive object":
                m_object.SetActive(false);
                break;
            case "inactive parent":
                var parent = SceneObject.CreateUI("Parent");
                m_object.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            default:
                // The animator has this state but UIAnimator was never told of it, so the request
                // must fail on the name alone.
                name = "Hidden";
                break;
        }

        m_uiAnimator.PlayAnimation(name, Finished);
        // Each obstacle is undone only after the request, then three seconds pass. A request that
        // had been stored instead of dropped would now play and call back. Detaching matters for
        // the parent case, where the object stays inactive in the scene as long as its parent is.
        m_object.Transform.SetParent(null);
        m_object.SetActive(true);
        m_animator.Enabled = true;
        m_host.StepFrames(60);
        Assert.Equal(0, m_finished);
        Assert.Equal("Idle", m_animator.CurrentState!.Name);
        Assert.Equal("Idle", m_uiAnimator.GetCurrentAnim());
    }

    // A relative state adds the slide to where the element stood; an overriding one starts there and blends
    // into the animated path by the end of the clip.
    [Theory]
    [InlineData(true, 50f, 150f)]
    [InlineData(false, 50f, 100f)]
    public void A_positioned_state_starts_from_where_the_element_stood(bool relative, float firstX, float lastX)
    {
        // Every axis is animated: an axis a relative state left alone would gain the start position each frame.
        var slide = new AnimationClip("Slide")
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 100f))
            .SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, 1f, 0f))
            .SetCurve("", AnimatedProperty.LocalPositionZ, AnimationCurve.Constant(0f, 1f, 0f));
        var controller = new AnimatorController("Slider");
        controller.AddState("Rest", null);
        controller.AddState("Slide", slide, loop: false);
        var obj = SceneObject.CreateUI("Slider");
        obj.AddComponent<Animator>().Controller = controller;
        var ui = obj.AddComponent<UIAnimator>();
        // The list is assigned directly because the position flags have to be set, and exactly one
        // of the two is on in each case.
        ui.m_animStates = [new UIAnimator.UIAnimState { animationName = "Slide", isPositionRelative = relative, overrideFirstPosition = !relative }];
        // Set before the slide is requested, as this is the position it has to start from. The Y
        // of 7 tells the modes apart on an axis whose curve stays at 0.
        obj.Transform.LocalPosition = new Vector3(50f, 7f, 0f);
        m_host.Step();

        ui.PlayAnimation("Slide", Finished);
        m_host.Step();
        // The slide covers 100 units in a second, so one frame moves it by at most 5; the
        // tolerance of 6 takes that in.
        Assert.InRange(obj.Transform.LocalPosition.X, firstX - 6f, firstX + 6f);
        m_host.StepUntil(() => m_finished > 0, 40, "the slide to finish");
        m_host.StepFrames(5);
        // Relative: 50 + 100 = 150, with Y at 7 + 0 = 7. Overriding: the start has been blended
        // away, leaving the clip's own end of 100 and 0. The five extra frames before this show
        // that the end position holds and does not keep adding up.
        Assert.Equal(lastX, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(relative ? 7f : 0f, obj.Transform.LocalPosition.Y, 3);
    }
}
