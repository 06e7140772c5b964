/*
 * Builds a small scene with a sliced panel, a radial bar, a styled caption, a button and an
 * animated needle, and checks that running it allocates nothing on the test's thread. A warm-up of
 * 30 frames comes first, then Allocations.LeastOf measures windows of 30 frames that tap, change
 * values and step the host. The click count shows that the taps did reach the button, so the
 * measured frames did real work.
 */
using Platform.Animation;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection(AllocationCollection.Name)]
public sealed class SteadyFrameTests : UiFixture
{
    [Fact]
    public void A_steady_ui_frame_allocates_nothing()
    {
        var panel = Image("panel", new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        panel.Sprite = SpriteFactory.RoundedRectangle(24);
        panel.Type = ImageType.Sliced;
        var bar = Image(panel.Transform, "bar", new Vector2(0.5f, 0.5f), new Vector2(400, 40));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillAmount = 0.3f;
        var label = Rect(panel.Transform, "label", new Vector2(0.5f, 0.8f), new Vector2(400, 80)).SceneObject.AddComponent<UIText>();
        label.Font = TestFont;
        label.Text = "<b>12,345</b> coins";
        var button = panel.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var needle = Image(panel.Transform, "needle", new Vector2(0.5f, 0.2f), new Vector2(10, 80));
        var sway = new AnimationClip("sway")
            .SetCurve(string.Empty, AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0f, -120f, 1f, 115f))
            .SetCurve(string.Empty, AnimatedProperty.GraphicColorA, AnimationCurve.EaseInOut(0f, 0.5f, 1f, 1f))
            .SetFloatCurve("Lean", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var controller = new AnimatorController("needle");
        controller.AddState("Sway", sway);
        var animator = needle.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;

        // Both strings exist before the measuring starts, so swapping them allocates nothing
        // itself, yet the text differs on each frame.
        string[] captions = ["<b>12,345</b> coins", "<b>12,346</b> coins"];
        for (int i = 0; i < 30; i++)
        {
            // The centre of the 1080 x 1920 canvas, where the panel with the button lies.
            Host.Tap(new Vector2(540, 960));
            label.Text = captions[i % 2];
            Host.Step();
        }

        // The lambda runs once per window, so with three windows the total is 30 + 30 * 3 = 120
        // clicks.
        long allocated = Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                Host.Tap(new Vector2(540, 960));
                // Stops the animator on frames 0, 10 and 20, so stopping and resuming are measured
                // along with playing.
                animator.Speed = i % 10 == 0 ? 0f : 1f;
                // A caption whose value changes is rebuilt in place.
                label.Text = captions[i % 2];
                bar.FillAmount = i / 30f;
                panel.Color = Color.Lerp(Color.White, Color.Red, i / 30f);
                Host.Step();
            }
        });
        // Every tap of the warm-up and of each window is a click.
        Assert.Equal(30 + (30 * Allocations.Windows), clicks);
        Assert.Equal(0, allocated);
    }
}
