/*
 * Follows a snapshot request through its life without drawing anything. The registry queues
 * requests, TakeSnapshot hands them out, and Complete bumps the target texture's version and runs
 * the callback. Both tests share the static RenderingRoot.Registry, so the class sits in the
 * "engine" collection, whose classes xUnit runs one after another.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public sealed class CameraSnapshotTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Camera NewCamera() => new SceneObject("Snapshot Camera").AddComponent<Camera>();

    [Fact]
    public void Requests_wait_in_order_once_each_until_a_backend_takes_them()
    {
        var registry = RenderingRoot.Registry;
        var first = new CameraSnapshot(NewCamera(), new Texture2D("a", 4, 4));
        var second = new CameraSnapshot(NewCamera(), new Texture2D("b", 4, 4));
        registry.RequestSnapshot(first);
        registry.RequestSnapshot(second);
        // Asking again for a waiting snapshot neither adds an entry nor moves it to the back.
        registry.RequestSnapshot(first);
        m_host.StepFrames(3);

        // The headless host draws nothing, so nothing is taken.
        Assert.Equal([first, second], registry.PendingSnapshots);
        Assert.Same(first, registry.TakeSnapshot());
        Assert.Same(second, registry.TakeSnapshot());
        Assert.Null(registry.TakeSnapshot());
    }

    [Fact]
    public void Completing_marks_the_target_changed_and_calls_back_once()
    {
        var target = new Texture2D("t", 2, 2);
        int calls = 0;
        var snapshot = new CameraSnapshot(NewCamera(), target, s =>
        {
            Assert.True(s.IsDone);
            calls++;
        });
        int version = target.Version;
        snapshot.Complete();
        // The second call must change nothing: one callback, and the version goes up by 1, not 2.
        snapshot.Complete();
        Assert.Equal(1, calls);
        Assert.Equal(version + 1, target.Version);

        // A finished picture is not asked for again.
        RenderingRoot.Registry.RequestSnapshot(snapshot);
        Assert.Empty(RenderingRoot.Registry.PendingSnapshots);
    }
}
