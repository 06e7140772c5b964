/*
 * Loads the pop-up demo scene, checks the message it shows, and closes the pop-up with a tap at
 * the place where its button is drawn.
 */
using Platform.Hosting;
using Platform.UI;
using TBCore.UI;

namespace TugOfWar.Tests.UserInterface;

public sealed class PopUpDemoSceneTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public PopUpDemoSceneTests()
    {
        GameContent.RegisterAll();
        DemoContent.RegisterAll();
        m_host.LoadScene(PopUpDemoScene.NAME);
        // Gives the scene a second to open its pop-up before a test looks for it.
        m_host.StepSeconds(1f);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_demo_opens_the_information_pop_up_with_its_message_and_its_button_closes_it()
    {
        var popUp = EngineObject.FindObjectOfType<PopUpInfo>()!;
        Assert.Equal(PopUpDemoScene.MESSAGE, popUp.m_bodyText!.Text);
        Assert.Equal(1, PopUpBase.NumPopupsActive());

        var button = popUp.SceneObject.GetComponentInChildren<Button>()!;
        // Brings the layout up to date first, as the corners read below would otherwise be those
        // from before it.
        Canvas.ForceUpdateCanvases();
        Span<Vector3> corners = stackalloc Vector3[4];
        button.SceneObject.RectTransform.GetWorldCorners(corners);
        var canvas = button.GetComponentInParent<Canvas>()!;
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the button.
        var centre = (corners[0] + corners[2]) * 0.5f;
        // The tap is given in screen pixels: the canvas position is multiplied by the scale factor
        // and moved by the canvas's own corner. Going through a real tap also tests that nothing
        // covers the button.
        m_host.Tap(canvas.PixelRect.Min + new Vector2(centre.X, centre.Y) * canvas.ScaleFactor);

        m_host.StepUntil(() => popUp.IsDestroyed, 120, "the pop-up to close");
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }
}
