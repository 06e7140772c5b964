/*
 * Runs four small interface components inside a headless host and checks what they do to their
 * scene objects. xUnit builds a new instance of the class for each test case, so the host is made
 * afresh and disposed afterwards, and no scene state carries over. A test attaches the component,
 * fills its public fields, and then either calls it directly or steps the host so that its frame
 * code can run before the assertions read the result.
 */
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;
using TBCore.UI;

namespace TugOfWar.Tests.UserInterface;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// The screen size matches the one the safe-area rows are written against; changing it alone
    /// would invalidate their expected offsets.
    /// </summary>
    private readonly HeadlessHost m_host = new(new HeadlessHostOptions { ScreenWidth = 1000, ScreenHeight = 2000 });

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_spinner_shows_while_requests_are_pending_and_never_counts_below_zero()
    {
        var obj = new SceneObject("Spinner");
        var extra = new SceneObject("Dim");
        var spinner = obj.AddComponent<LoadingSpinnerWidget>();
        spinner.m_turnOnObjects = [extra];
        // No step has run yet, so this pins that the spinner hides its own object as soon as it is
        // added.
        Assert.False(obj.ActiveSelf);

        spinner.AddRequest();
        spinner.AddRequest();
        spinner.RemoveRequest();
        Assert.Equal(1, spinner.PendingRequests);
        Assert.True(obj.ActiveSelf && extra.ActiveSelf);

        // Three removals meet one pending request. Without a floor the count would reach -2, and
        // the next AddRequest would give -1 instead of showing the spinner.
        spinner.RemoveRequest();
        spinner.RemoveRequest();
        spinner.RemoveRequest();
        Assert.Equal(0, spinner.PendingRequests);
        Assert.False(obj.ActiveSelf || extra.ActiveSelf);

        spinner.AddRequest();
        Assert.Equal(1, spinner.PendingRequests);
        Assert.True(obj.ActiveSelf);
        spinner.Clear();
        Assert.Equal(0, spinner.PendingRequests);
        Assert.False(obj.ActiveSelf);
    }

    // Safe areas in pixels from the lower-left corner of a 1000 x 2000 screen; the root canvas is drawn at scale 1.
    public static TheoryData<string, Rect, float, float, float> SafeAreas => new()
    {
        { "no insets", new Rect(0, 0, 1000, 2000), 0f, 0f, 2000f },
        { "top inset only", new Rect(0, 0, 1000, 1900), 0f, 0f, 2000f },
        { "bottom and top insets", new Rect(0, 100, 1000, 1800), 100f, -100f, 1800f },
    };

    /// <summary>
    /// In the third row the safe area spans y 100 to 1900, so the offsets are 100 and 1900 - 2000 =
    /// -100, leaving a height of 1800. The second row also loses 100 pixels at the top, but with no
    /// bottom inset the canvas keeps its full 2000.
    /// </summary>
    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_canvas_moves_its_edges_in_only_when_there_is_a_bottom_inset(string screen, Rect safe, float bottom, float top, float height)
    {
        // The name just labels the row in the test report; the discard counts as a use of the
        // parameter.
        _ = screen;
        m_host.World.SetScreen(1000, 2000, safe);
        // The root canvas is sized by the screen; the fitted canvas is the one nested in it.
        var root = SceneObject.CreateUI("Root");
        root.AddComponent<Canvas>();
        var obj = SceneObject.CreateUI("Safe Canvas");
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        obj.RectTransform.Stretch();
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<TobrinCanvas>().m_canvas = canvas;
        m_host.StepFrames(2);

        var rect = obj.RectTransform;
        // Anchors must stay fully stretched, because the offsets below are read as distances from
        // the parent's edges.
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(bottom, rect.OffsetMin.Y, 2);
        Assert.Equal(top, rect.OffsetMax.Y, 2);
        Assert.Equal(height, rect.Rect.Height, 2);
    }

    [Fact]
    public void The_canvas_background_shows_its_sprite_or_is_switched_off_without_one()
    {
        var sprite = Sprite.Whole("bg", new Texture2D("bg", 2, 2));
        var shown = SceneObject.CreateUI("Shown").AddComponent<UIImage>();
        var hidden = SceneObject.CreateUI("Hidden").AddComponent<UIImage>();
        var a = new SceneObject("a").AddComponent<TobrinCanvas>();
        a.m_backgroundImage = shown;
        a.m_bgSprite = sprite;
        // No sprite is assigned here, which is the case that switches the image's object off.
        new SceneObject("b").AddComponent<TobrinCanvas>().m_backgroundImage = hidden;
        m_host.Step();

        Assert.Same(sprite, shown.Sprite);
        Assert.True(shown.SceneObject.ActiveSelf);
        Assert.False(hidden.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_non_drawing_graphic_draws_nothing_but_still_takes_presses()
    {
        var obj = SceneObject.CreateUI("Touch Area");
        obj.RectTransform.SizeDelta = new Vector2(200f, 100f);
        var graphic = obj.AddComponent<NonDrawingGraphic>();
        graphic.Rebuild();
        Assert.Equal(0, graphic.Mesh.TriangleCount);
        Assert.True(graphic.RaycastTarget);
        // Having no triangles must not shrink the touch area: the hit test has to go by the 200 x
        // 100 rectangle, not by the mesh.
        Assert.True(graphic.ContainsScreenPoint(new Vector2(90f, 40f)));
    }
}
