using Platform.Hosting;
using Platform.Rendering;
using Platform.Tests.UI;

namespace Platform.Tests.Hosting;

[Collection("engine")]
public sealed class FrameTests : IDisposable
{
    private readonly IFontRasterizer _previous = FontRasterizer.Current;

    public FrameTests()
    {
        FontRasterizer.Current = new BlockRasterizer();
    }

    public void Dispose() => FontRasterizer.Current = _previous;

    private static HeadlessHost Host(IRenderBackend? backend, int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Backend = backend, ScreenWidth = width, ScreenHeight = height });
        // The overlay's text takes the default font; the block rasteriser never reads its bytes.
        Resources.Register(Font.DefaultAssetPath, static () => new Font("blocks", new byte[12]));
        return host;
    }

    /// <summary>Debug text of its own every frame, as a placeholder HUD draws it.</summary>
    private sealed class OverlayWriter : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void Update()
        {
            var overlay = RenderingRoot.Registry.Overlay;
            overlay.DrawRect(new Rect(10f, 10f, 100f, 20f), Color.Black);
            overlay.DrawText("frame " + Time.FrameCount, new Vector2(12f, 12f), 16f, Color.White);
            Journal.Add("update");
        }
    }

    /// <summary>Notes each frame it is handed in the writer's journal, then executes nothing.</summary>
    private sealed class Journaling(List<string> journal) : IRenderBackend
    {
        public void Execute(FrameDrawList frame) => journal.Add("draw " + frame.Number);
    }

    private static MeshRenderer Cube(string name, Vector3 position, Transform? parent = null)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube;
        if (parent is not null)
        {
            renderer.Transform.SetParent(parent, worldPositionStays: false);
        }

        renderer.Transform.Position = position;
        return renderer;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_overlay_holds_only_the_frame_just_run_with_or_without_a_backend(bool recorded)
    {
        var recorder = new FrameRecorder();
        using var host = Host(recorded ? recorder : null);
        new SceneObject("hud").AddComponent<OverlayWriter>();
        var counts = new List<int>();
        for (int frame = 1; frame <= 600; frame++)
        {
            host.Step();
            if (frame is 1 or 60 or 600)
            {
                counts.Add(RenderingRoot.Registry.Overlay.Commands.Count);
            }
        }

        Assert.Equal([2, 2, 2], counts);
        if (recorded)
        {
            // The rectangle and the text laid out: one quad for the box, one a glyph ("frame 600" less its space).
            Assert.Equal(600, recorder.FramesExecuted);
            Assert.Equal((1 + 8) * 6, recorder.Last!.Overlay.Indices.Count);
        }
        else
        {
            // Nothing to draw them: no lists are built.
            Assert.Equal(0, host.Frame.Number);
        }
    }

    [Fact]
    public void A_frame_steps_then_draws_then_quits_and_a_paused_host_neither_steps_nor_draws()
    {
        var journal = new List<string>();
        using var host = Host(new Journaling(journal));
        new SceneObject("hud").AddComponent<OverlayWriter>().Journal = journal;
        host.Step();
        host.Pause();
        host.Step();
        host.Resume();
        Application.Quit();
        host.Step();

        Assert.Equal(["update", "draw 1", "update", "draw 2"], journal);
        Assert.True(host.Quit);
    }

    [Fact]
    public void The_recorder_tells_where_each_renderer_landed_on_screen_and_what_drew_nothing()
    {
        var recorder = new FrameRecorder();
        using var host = Host(recorder, 540, 960);
        // At the origin looking along +z: a unit cube ten ahead stands in the middle of the screen.
        new SceneObject("Camera").AddComponent<Camera>();
        var body = new SceneObject("Body");
        var middle = Cube("middle", new Vector3(0f, 0f, 10f), body.Transform);
        var left = Cube("left", new Vector3(-2f, 0f, 10f), body.Transform);
        var beside = Cube("beside", new Vector3(60f, 0f, 10f));
        var hidden = Cube("hidden", new Vector3(0f, 1f, 10f));
        hidden.Visible = false;
        var rope = new SceneObject("Rope").AddComponent<LineRenderer>();
        rope.SetPositions([new Vector3(-1f, -1f, 10f), new Vector3(1f, -1f, 10f)]);
        host.Step();

        var box = Assert.NotNull(recorder.ScreenBoxOf(middle));
        Assert.InRange(box.Center.X, 267f, 273f);
        Assert.InRange(box.Center.Y, 477f, 483f);
        Assert.InRange(box.Height, 0.08f * 960f, 0.12f * 960f);
        Assert.True(recorder.ScreenBoxOf(left)!.Value.XMax < box.XMin);
        Assert.Null(recorder.ScreenBoxOf(beside));
        Assert.Null(recorder.ScreenBoxOf(hidden));

        // An object's box holds everything under it.
        var whole = Assert.NotNull(recorder.ScreenBoxOf(body));
        Assert.Equal(recorder.ScreenBoxOf(left)!.Value.XMin, whole.XMin);
        Assert.Equal(box.XMax, whole.XMax);

        var line = Assert.NotNull(recorder.ScreenBoxOf(rope));
        Assert.True(line.YMax < box.Center.Y);

        // Moved out of sight, it is no longer drawn on screen.
        middle.Transform.Position = new Vector3(0f, 0f, -10f);
        host.Step();
        Assert.Null(recorder.ScreenBoxOf(middle));
    }
}
