/*
 * Drops a ball through a trigger box to show that ExecuteOnContact runs its actions once per
 * entry, neither on leaving nor on every frame of overlap. The physics runs for real through the
 * headless host, and a counter in the action records the runs.
 */
using Platform.Physics;
using TBGameplay;
using static TugOfWar.Tests.Motion.MotionFixture;

namespace TugOfWar.Tests.Motion;

public sealed class TriggerContactTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Each_entry_into_a_contact_trigger_runs_its_actions_again_and_leaving_does_nothing()
    {
        int runs = 0;
        Build("pad", o =>
        {
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 0.5f, 2);
            o.AddComponent<ExecuteOnContact>().m_events = [() => runs++];
        });
        var ball = Build("ball", o =>
        {
            o.Transform.Position = new Vector3(0, 3, 0);
            o.AddComponent<SphereCollider>().Radius = 0.25f;
            o.AddComponent<Rigidbody>();
        }).GetComponent<Rigidbody>()!;

        // Dropped under gravity, it falls into the pad and on through it.
        m_host.StepUntil(() => runs > 0, 200, "the ball lands on the pad", 0.02f);
        m_host.StepUntil(() => ball.Transform.Position.Y < -1f, 200, "the ball falls through", 0.02f);
        // The ball has entered, crossed and left the pad by now, so a run on exit or per frame
        // would show here.
        Assert.Equal(1, runs);

        ball.Transform.Position = new Vector3(0, 0, 0);
        ball.Velocity = Vector3.Zero;
        // Kinematic, the ball stays inside the pad for all five frames, and that whole stay must
        // add just one run.
        ball.IsKinematic = true;
        m_host.StepFrames(5, 0.02f);
        Assert.Equal(2, runs);
    }
}
