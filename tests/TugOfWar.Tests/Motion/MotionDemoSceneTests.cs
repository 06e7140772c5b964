/*
 * Runs the motion demo scene in a headless host and checks that the cart moves, stays on the
 * spline and faces the way it runs.
 */
using TBGameplay;

namespace TugOfWar.Tests.Motion;

public sealed class MotionDemoSceneTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_cart_rides_the_drawn_and_dotted_track_facing_along_it()
    {
        // Content is registered first, since the scene is then loaded by its name.
        GameContent.RegisterAll();
        DemoContent.RegisterAll();
        m_host.LoadScene(MotionDemoScene.NAME);
        m_host.Step();
        var track = EngineObject.FindObjectOfType<Spline>()!;
        var drawer = track.GetComponent<SplineDrawer>()!;
        Assert.Equal(161, drawer.LineRender!.PositionCount);
        Assert.Equal(17, track.Transform.ChildCount);

        var cart = SceneObject.Find("Cart")!.Transform;
        var before = cart.Position;
        m_host.StepFrames(120);
        Assert.NotEqual(before, cart.Position);
        // One parameter t serves both the position and the direction check. A dot product above
        // 0.95 allows the cart to point about 18 degrees off the track.
        track.FindClosestPoint(cart.Position, out float t, 1000f);
        var onTrack = track.GetPoint(t);
        Assert.True(Vector3.Distance(onTrack, cart.Position) < 0.05f, $"cart at {cart.Position}, track at {onTrack}");
        var along = Vector3.Normalize(track.GetVelocity(t));
        Assert.True(Vector3.Dot(along, cart.Forward) > 0.95f, $"facing {cart.Forward}, track runs {along}");
    }
}
