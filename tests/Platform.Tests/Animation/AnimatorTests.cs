/*
 * Drives an Animator on a small two-object rig and checks state times, applied poses, float
 * parameters and error reports. The constructor builds the rig and a controller of four states
 * that the tests share, the test class being created afresh for each test. Time moves when a test
 * steps the headless host by fixed frames or calls Update on an animator itself, so expected
 * values follow from frame count, clip length and linear curves. Assertions then read the state
 * through Info and the pose from the transforms.
 */
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Tests.Storage;
using Platform.UI;

namespace Platform.Tests.Animation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps this host
/// apart from those of other "engine" tests.
/// </summary>
[Collection("engine")]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Seconds per host frame: 20 steps make one second, and the step counts below are worked out
    /// from it.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the scene object below
    /// is created.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameTime = Frame });
    private readonly SceneObject _rig = new("rig");
    private readonly Transform _arm;
    private readonly Animator _animator;

    public AnimatorTests()
    {
        _arm = new SceneObject("Arm").Transform;
        _arm.SetParent(_rig.Transform);
        _animator = _rig.AddComponent<Animator>();
        var struggle = new AnimationClip("struggle")
            .SetCurve("Arm", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .SetFloatCurve("Lean", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var fullback = new AnimationClip("fullback")
            .SetCurve("Arm", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 2f, 10f));
        var press = new AnimationClip("press")
            .SetCurve(string.Empty, AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0f, 1f, 0.5f, 2f));
        var controller = new AnimatorController("rig");
        // The first state added is the one the animator starts in; several tests rely on
        // "Anim-Struggle" running without a Play call.
        controller.AddState("Anim-Struggle", struggle);
        controller.AddState("Anim-Fullback", fullback, loop: false);
        controller.AddState("Press", press, loop: false, nextState: "Anim-Struggle");
        controller.AddState("Empty", null, loop: false);
        _animator.Controller = controller;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asks the animator again at each use, so an assertion sees the state after the latest step or
    /// Play.
    /// </summary>
    private AnimatorStateInfo Info => _animator.GetCurrentAnimatorStateInfo(0);

    [Fact]
    public void Normalised_time_grows_past_one_with_every_play_looping_or_not()
    {
        Assert.Equal(Animator.StringToHash("Anim-Struggle"), Info.ShortNameHash);
        // 50 frames are 2.5 s of a 1 s looping clip: time reads 2.5, while the pose comes from the
        // half-way point, 0.5 * 90 = 45 degrees.
        _host.StepFrames(50);
        Assert.Equal(2.5f, Info.NormalizedTime, 3);
        Assert.Equal(45f, _arm.LocalEulerAngles.Z, 2);

        _animator.Play("Anim-Fullback", 0, 0f);
        // 100 frames are 5 s of a 2 s clip, so time again reads 2.5, but without looping the arm
        // stays at the curve's end value, 10.
        _host.StepFrames(100);
        Assert.Equal(2.5f, Info.NormalizedTime, 3);
        Assert.Equal(2f, Info.Length);
        Assert.Equal(10f, _arm.LocalPosition.X, 3);
        Assert.Equal(1, _animator.GetCurrentAnimatorClipInfoCount(0));
        Assert.Equal(2f, _animator.GetCurrentAnimatorClipInfo(0, 0).Clip.Length);
    }

    [Fact]
    public void Play_by_name_continues_the_current_state_and_a_given_time_jumps()
    {
        _host.StepFrames(8);
        Assert.Equal(0.4f, Info.NormalizedTime, 3);

        // No time is given and the state is already current, so its 0.4 is kept; the same call for
        // another state starts that one at 0.
        _animator.Play("Anim-Struggle");
        Assert.Equal(0.4f, Info.NormalizedTime, 3);

        _animator.Play("Anim-Struggle", 0, 0.1f);
        Assert.Equal(0.1f, Info.NormalizedTime, 3);

        _animator.Play("Anim-Fullback");
        Assert.True(Info.IsName("Anim-Fullback"));
        Assert.Equal(0f, Info.NormalizedTime);
    }

    [Fact]
    public void At_speed_zero_the_chosen_pose_is_held_and_applied_every_frame()
    {
        _animator.Speed = 0f;
        // A quarter of the 2 s clip is 0.5 s, where the position curve from 0 to 10 gives 2.5.
        _animator.Play("Anim-Fullback", 0, 1f - 0.75f);
        _host.Step();
        Assert.Equal(2.5f, _arm.LocalPosition.X, 3);

        // Moves the arm away by hand; only an animator that writes its pose even at speed zero
        // brings it back to 2.5.
        _arm.LocalPosition = new Vector3(99f, 0f, 0f);
        _host.StepFrames(5);
        Assert.Equal(0.25f, Info.NormalizedTime, 4);
        Assert.Equal(2.5f, _arm.LocalPosition.X, 3);

        _animator.Speed = 1f;
        _animator.Play("Anim-Struggle");
        _host.Step();
        Assert.True(Info.IsName("Anim-Struggle"));
        Assert.Equal(Frame, Info.NormalizedTime, 4);
    }

    [Fact]
    public void A_clip_that_does_not_loop_goes_on_to_its_next_state_with_the_time_left_over()
    {
        _animator.Play("Press");
        // 8 frames are 0.4 s of the 0.5 s clip, four fifths of the way from scale 1 to 2, hence
        // 1.8.
        _host.StepFrames(8);
        Assert.True(Info.IsName("Press"));
        Assert.Equal(1.8f, _rig.Transform.LocalScale.X, 3);

        // 11 frames make 0.55 s. "Press" ends at 0.5 s and the remaining 0.05 s is carried into
        // the 1 s clip of the next state, so no time is lost at the change.
        _host.StepFrames(3);
        Assert.True(Info.IsName("Anim-Struggle"));
        Assert.Equal(0.05f, Info.NormalizedTime, 3);

        // A state without a clip has no length to play through and counts as finished at once,
        // before any step.
        _animator.Play("Empty");
        Assert.Equal(0, _animator.GetCurrentAnimatorClipInfoCount(0));
        Assert.Equal(1f, Info.NormalizedTime);
    }

    [Fact]
    public void Float_curves_set_parameters_that_components_read()
    {
        Assert.Equal(0f, _animator.GetFloat("Lean"));
        _host.StepFrames(6);
        Assert.Equal(0.3f, _animator.GetFloat("Lean"), 3);
        Assert.Equal(0f, _animator.GetFloat("Unknown"));
    }

    [Fact]
    public void Curves_drive_canvas_group_opacity_and_image_colour_and_fill()
    {
        var panel = SceneObject.CreateUI("panel");
        var group = panel.AddComponent<CanvasGroup>();
        var bar = SceneObject.CreateUI("Bar");
        bar.Transform.SetParent(panel.Transform);
        var image = bar.AddComponent<UIImage>();
        // The last curve names a path with no object under the panel; the update must pass over it
        // and still apply the others.
        var fade = new AnimationClip("fade")
            .SetCurve(string.Empty, AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .SetCurve("Bar", AnimatedProperty.ImageFillAmount, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .SetCurve("Bar", AnimatedProperty.GraphicColorG, AnimationCurve.Constant(0f, 1f, 0.5f))
            .SetCurve("Missing/Child", AnimatedProperty.GraphicColorA, AnimationCurve.Constant(0f, 1f, 0.5f));
        var controller = new AnimatorController("panel");
        controller.AddState("Intro", fade, loop: false);
        var animator = panel.AddComponent<Animator>();
        animator.Controller = controller;

        // The host is not stepped here, so this call supplies all the time. Only green is
        // animated, which is why red and blue keep their 1.
        animator.Update(0.25f);
        Assert.Equal(0.25f, group.Alpha, 3);
        Assert.Equal(0.75f, image.FillAmount, 3);
        Assert.Equal(new Color(1f, 0.5f, 1f), image.Color);
    }

    [Fact]
    public void A_disabled_animator_stands_still_until_advanced_by_hand()
    {
        _animator.Enabled = false;
        _host.StepFrames(10);
        Assert.Equal(0f, Info.NormalizedTime);

        // Update works on a disabled animator too: the flag stops the frame loop from advancing
        // it, not the caller.
        _animator.Update(0.5f);
        Assert.Equal(0.5f, Info.NormalizedTime, 4);
        Assert.Equal(45f, _arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Unknown_states_and_layers_are_reported_by_name()
    {
        Assert.True(_animator.HasState("Press"));
        Assert.False(_animator.HasState("Outro"));

        using var log = new LogCapture("Outro");
        _animator.Play("Outro");
        Assert.True(Info.IsName("Anim-Struggle"));
        // An unknown state is logged and the current one keeps playing, whereas an unknown layer
        // below throws. "rig" is the name of both the object and the controller.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"rig\""));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _animator.Play("Press", 1));
        Assert.Contains("layer 1", error.Message);

        var controller = new AnimatorController("broken");
        // AddState accepts a next state that does not exist yet, so states can be added in any
        // order; the name is checked when the controller is assigned. A duplicate name is refused
        // by AddState itself.
        controller.AddState("A", null, loop: false, nextState: "Nowhere");
        var invalid = Assert.Throws<InvalidOperationException>(() => _animator.Controller = controller);
        Assert.Contains("\"Nowhere\"", invalid.Message);
        Assert.Throws<ArgumentException>(() => controller.AddState("A", null));
    }
}
