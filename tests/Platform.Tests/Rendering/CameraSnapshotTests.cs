/*
 * Follows camera snapshots from request to completion. The registry keeps requests in order, and
 * each frame's draw list hands all the pending ones to the backend until they are completed or
 * lose their camera. The FrameRecorder stands in as a backend that completes nothing, so the tests
 * decide when a picture is done by calling Complete themselves.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public sealed class CameraSnapshotTests : IDisposable
{
    private readonly FrameRecorder _recorder = new();
    private readonly HeadlessHost _host;

    public CameraSnapshotTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Backend = _recorder });
    }

    public void Dispose() => _host.Dispose();

    private static Camera NewCamera() => new SceneObject("Snapshot Camera").AddComponent<Camera>();

    [Fact]
    public void Requests_wait_in_order_once_each_until_a_backend_has_drawn_them()
    {
        var registry = RenderingRoot.Registry;
        var first = new CameraSnapshot(NewCamera(), new Texture2D("a", 4, 4));
        var second = new CameraSnapshot(NewCamera(), new Texture2D("b", 4, 3));
        var third = new CameraSnapshot(NewCamera(), new Texture2D("c", 4, 4));
        registry.RequestSnapshot(first);
        registry.RequestSnapshot(second);
        // Asking again for a waiting snapshot neither adds a second entry nor moves the first one
        // back.
        registry.RequestSnapshot(first);
        registry.RequestSnapshot(third);
        _host.StepFrames(3);

        // The recorder draws nothing: every frame hands them over again, each at twice its size.
        Assert.Equal([first, second, third], registry.PendingSnapshots);
        var handed = _recorder.Last!.Snapshots;
        Assert.Equal([first, second, third], handed.Select(s => s.Snapshot));
        // The second target is 4 by 3, so its view is 8 by 6 pixels.
        Assert.Equal(new Rect(0f, 0f, 8f, 6f), handed[1].View.PixelRect);

        // Drawn, or its camera gone: the next frame lets it go.
        first.Complete();
        EngineObject.DestroyImmediate(third.Camera.SceneObject);
        // Finished and orphaned requests are dropped while a frame is run, so the list is only
        // read after this step.
        _host.Step();
        Assert.Equal([second], registry.PendingSnapshots);
        Assert.Equal([second], _recorder.Last.Snapshots.Select(s => s.Snapshot));
    }

    [Fact]
    public void Completing_marks_the_target_changed_and_calls_back_once()
    {
        var target = new Texture2D("t", 2, 2);
        int calls = 0;
        var snapshot = new CameraSnapshot(NewCamera(), target, s =>
        {
            // The snapshot is already marked done when the callback runs, so a callback may rely
            // on it.
            Assert.True(s.IsDone);
            calls++;
        });
        // The version is compared as a difference, since creating the texture may already have
        // raised it. Two completions must raise it by one only.
        int version = target.Version;
        snapshot.Complete();
        snapshot.Complete();
        Assert.Equal(1, calls);
        Assert.Equal(version + 1, target.Version);

        // A finished picture is not asked for again.
        RenderingRoot.Registry.RequestSnapshot(snapshot);
        Assert.Empty(RenderingRoot.Registry.PendingSnapshots);
    }
}
