/*
 * Tests the physics step: how forces, drag and gravity change a body's velocity and position, and
 * when colliders produce trigger entries. Tests place objects, step the host with a fixed 0.02 s
 * frame and read either the body's state or the names a recorder component collected. Positions
 * and speeds are picked so that the frame of contact can be worked out by hand. The last test
 * reuses the recorder to show that real contacts took place while allocations were measured.
 */
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// Records the name of the other object per trigger entry, so both the partner and the number of
/// entries can be checked.
/// </summary>
internal sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// The capacity is reserved up front because growing the list would allocate inside the
    /// measured passes of the allocation test.
    /// </summary>
    public List<string> Entries { get; } = new(32);

    protected internal override void OnTriggerEnter(Component other) => Entries.Add(other.Name);
}

[Collection(AllocationCollection.Name)]
public sealed class BodyAndTriggerTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Mass 2 without gravity keeps the expected velocities simple, and the object's name is what
    /// the error message and trigger entries quote.
    /// </summary>
    private static Rigidbody Body(float mass = 2f, bool gravity = false)
    {
        var body = new SceneObject("body").AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    [Fact]
    public void A_continuous_force_acts_over_one_step_and_an_impulse_at_once()
    {
        var body = Body();
        body.AddForce(new Vector3(4, 0, 0));
        Assert.Equal(Vector3.Zero, body.Velocity);
        // A force of 4 on mass 2 accelerates by 2, giving 0.04 after 0.02 s. The position moves
        // with the new velocity in the same step, and the force is used up, so the next step
        // leaves the velocity alone.
        _host.Step(Step);
        Assert.Equal(new Vector3(0.04f, 0, 0), body.Velocity);
        Assert.Equal(0.04f * Step, body.Transform.Position.X, 1e-7f);
        _host.Step(Step);
        Assert.Equal(new Vector3(0.04f, 0, 0), body.Velocity);

        var kicked = Body();
        // An impulse is divided by mass, 4 / 2 = 2, and needs no step. VelocityChange ignores mass
        // and adds the full 4, making 6.
        kicked.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        Assert.Equal(new Vector3(0, 0, 2), kicked.Velocity);
        kicked.AddForce(new Vector3(0, 0, 4), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(0, 0, 6), kicked.Velocity);
    }

    [Fact]
    public void Gravity_drag_and_kinematic_bodies()
    {
        var falling = Body(gravity: true);
        var dragged = Body();
        dragged.Drag = 1f;
        dragged.Velocity = new Vector3(10, 0, 0);
        var pinned = Body(gravity: true);
        pinned.IsKinematic = true;
        pinned.AddForce(new Vector3(100, 0, 0));
        pinned.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);

        _host.Step(Step);
        // Drag scales the velocity by 1 - drag * step, so 10 becomes 9.8 after one step.
        Assert.Equal(10f * (1f - Step), dragged.Velocity.X, 1e-5f);
        // Together with the step above this makes 50 steps, exactly one second of fall. The
        // kinematic body has ignored gravity, force and impulse alike.
        _host.StepFrames(49, Step);
        Assert.Equal(-9.81f, falling.Velocity.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, pinned.Velocity);
        Assert.Equal(Vector3.Zero, pinned.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_body_without_positive_mass_is_refused(float mass)
    {
        var body = Body();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Contains("mass on \"body\"", error.Message);
    }

    [Fact]
    public void Entering_a_trigger_tells_both_objects_once_per_entry()
    {
        var gate = new SceneObject("gate");
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.IsTrigger = true;
        // The box reaches 1 unit from the origin, so a ball of radius 0.5 on the x axis overlaps
        // it when closer than 1.5.
        gateBox.Size = new Vector3(2f);
        var gateLog = gate.AddComponent<ContactRecorder>();

        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(5, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var ballLog = ball.AddComponent<ContactRecorder>();

        _host.StepFrames(3, Step);
        Assert.Empty(gateLog.Entries);

        // At 1.4 the overlap is 0.1. Staying for five frames must still give one entry on each
        // side.
        ball.Transform.Position = new Vector3(1.4f, 0, 0);
        _host.StepFrames(5, Step);
        Assert.Equal(["ball"], gateLog.Entries);
        Assert.Equal(["gate"], ballLog.Entries);

        // Moving deeper inside is no new entry, and neither is leaving; the count stays at one
        // until the ball has been out and comes back.
        ball.Transform.Position = new Vector3(0, 0, 0);
        _host.StepFrames(3, Step);
        ball.Transform.Position = new Vector3(3, 0, 0);
        _host.StepFrames(2, Step);
        Assert.Single(gateLog.Entries);

        ball.Transform.Position = new Vector3(0, 1.2f, 0);
        _host.Step(Step);
        Assert.Equal(["ball", "ball"], gateLog.Entries);
    }

    [Fact]
    public void A_body_flying_into_a_trigger_enters_in_the_step_it_arrives_and_solid_pairs_report_nothing()
    {
        var gate = new SceneObject("gate");
        gate.AddComponent<SphereCollider>().IsTrigger = true;
        var gateLog = gate.AddComponent<ContactRecorder>();
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>();
        var wallLog = wall.AddComponent<ContactRecorder>();

        var body = Body();
        body.Transform.Position = new Vector3(0, 0, -2);
        body.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
        body.Velocity = new Vector3(0, 0, 10);
        // Surfaces meet after 1 unit of travel: 0.1 s, the fifth step.
        _host.StepFrames(4, Step);
        // Four steps of 0.2 bring the body to z = -1.2, still 0.2 short of contact. Two are
        // allowed next because at the fifth the surfaces just touch, where rounding could decide
        // either way.
        Assert.Empty(gateLog.Entries);
        _host.StepFrames(2, Step);
        Assert.Equal(["body"], gateLog.Entries);
        // Thirty steps at this speed cover 6 units, enough to meet the wall at z = 3. Neither of
        // those colliders is a trigger, so no entry is recorded.
        _host.StepFrames(30, Step);
        Assert.Empty(wallLog.Entries);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_make_no_contact()
    {
        var gate = new SceneObject("gate");
        gate.AddComponent<SphereCollider>().IsTrigger = true;
        var gateLog = gate.AddComponent<ContactRecorder>();
        // These three objects keep the gate's own position, so any collider still taking part
        // would overlap it and show up in the log.
        var off = new SceneObject("off");
        off.AddComponent<SphereCollider>().Enabled = false;
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<SphereCollider>();
        hidden.SetActive(false);
        var gone = new SceneObject("gone");
        gone.AddComponent<SphereCollider>();
        EngineObject.Destroy(gone);
        _host.StepFrames(3, Step);
        Assert.Equal([], gateLog.Entries);
    }

    [Fact]
    public void Steady_physics_steps_allocate_nothing()
    {
        var gate = new SceneObject("gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        gate.AddComponent<ContactRecorder>();
        var hull = new SceneObject("hull");
        hull.Transform.Position = new Vector3(0, 0, 0.5f);
        var mesh = hull.AddComponent<MeshCollider>();
        mesh.Mesh = Platform.Rendering.Primitives.Cube;
        mesh.Convex = true;
        var bodies = new Rigidbody[4];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = Body();
            bodies[i].SceneObject.AddComponent<SphereCollider>();
        }

        // Bodies pass into the gate and out again: entries, stays and exits all happen in every pass.
        void Pass()
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                // Even bodies rise from y = -1.5 and odd ones sink from 1.5. In 150 steps of 0.02
                // s at speed 1 they travel 3 units, through the gate and out the far side, ready
                // to be put back for the next pass.
                bodies[i].Transform.Position = new Vector3(i * 0.3f, i % 2 == 0 ? -1.5f : 1.5f, 0);
                bodies[i].Velocity = new Vector3(0, i % 2 == 0 ? 1 : -1, 0);
            }

            _host.StepFrames(150, Step);
        }

        // The unmeasured first pass absorbs one-time costs such as JIT compilation and buffers
        // growing to size.
        Pass();
        long allocated = Allocations.LeastOf(Pass);
        // The hull standing in the gate from the start, then the four bodies in the warm-up and every window.
        Assert.Equal(1 + (4 * (1 + Allocations.Windows)), gate.GetComponent<ContactRecorder>()!.Entries.Count);
        // Checked after the entry count, so a zero cannot come from passes in which nothing
        // touched.
        Assert.Equal(0, allocated);
    }
}
