/*
 * Checks where UI input, physics and UI drawing fall among a behaviour's callbacks. Helper
 * behaviours write into one journal while the inherited fixture supplies the host, UI images and
 * draw list. A single tap and an overlapping pair of colliders make each subsystem leave a mark in
 * the same frame. Drawing writes no journal entry, so its place is inferred from the number of
 * indices drawn.
 */
using Platform.Physics;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Core;

/// <summary>The world's subsystems run where the frame's documented order puts them among the behaviours' callbacks.</summary>
[Collection("engine")]
public sealed class FrameOrderTests : UiFixture
{
    private readonly List<string> _journal = [];

    private sealed class Clickable : Behaviour, IPointerClickHandler
    {
        public List<string> Journal { get; set; } = [];

        public void OnPointerClick(PointerEventData eventData) => Journal.Add("click");
    }

    private sealed class Stepper : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        public SceneObject? DestroyInLateUpdate { get; set; }

        protected internal override void Update() => Journal.Add("Update");

        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");

        protected internal override void OnTriggerEnter(Component other) => Journal.Add("trigger");

        protected internal override void LateUpdate()
        {
            Journal.Add("LateUpdate");
            // Clearing the property after use makes the request fire in one frame only; null means
            // there is nothing to destroy.
            if (DestroyInLateUpdate is { } doomed)
            {
                Destroy(doomed);
                DestroyInLateUpdate = null;
            }
        }
    }

    /// <summary>
    /// Totals the indices over all draw commands, so a missing image lowers the result even if the
    /// number of commands stays the same.
    /// </summary>
    private int IndicesDrawn()
    {
        int count = 0;
        foreach (var command in DrawList.Commands)
        {
            count += command.IndexCount;
        }

        return count;
    }

    [Fact]
    public void Ui_events_come_before_update_physics_after_each_fixed_update_and_ui_drawing_after_the_end_of_the_frame()
    {
        var button = Image("button", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        button.SceneObject.AddComponent(new Clickable { Journal = _journal });
        var doomed = Image("doomed", new Vector2(0.5f, 0.9f), new Vector2(200, 200));
        var gate = new SceneObject("gate");
        gate.AddComponent<SphereCollider>().IsTrigger = true;
        var stepper = gate.AddComponent(new Stepper { Journal = _journal });
        // Neither object is moved, so the two spheres share a centre and the trigger fires in the
        // first physics step.
        new SceneObject("visitor").AddComponent<SphereCollider>();

        Host.Tap(new Vector2(540, 960));
        // One fixed step's worth of time, so FixedUpdate and the physics step after it each run
        // once.
        Host.Step(Time.DefaultFixedDeltaTime);
        Assert.Equal(["click", "Update", "FixedUpdate", "trigger", "LateUpdate"], _journal);
        int bothDrawn = IndicesDrawn();

        // Destroyed in LateUpdate, gone at the end of the frame: this frame's UI already leaves it out.
        stepper.DestroyInLateUpdate = doomed.SceneObject;
        Host.Step(Time.DefaultFixedDeltaTime);
        Assert.True(doomed.IsDestroyed);
        // The upper bound shows that the doomed image is missing, and the lower bound that the
        // button is still drawn.
        Assert.InRange(IndicesDrawn(), 1, bothDrawn - 1);
    }
}
