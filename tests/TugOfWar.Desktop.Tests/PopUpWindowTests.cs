
using static TugOfWar.Desktop.Tests.Screenshot;

namespace TugOfWar.Desktop.Tests;

/// <summary>
/// The information pop-up in a real window, in the pop-up demo scene (the game never opens this pop-up by
/// itself): its card, text and button are drawn over a dimmed backdrop, and a click on the button closes it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PopUpWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private const int Width = 540;
    private const int Height = 963;

    // The card's OK button, in window pixels: the card sits a little above the middle of the screen.
    private const int ButtonX = Width / 2;
    private const int ButtonY = 521;

    private static string[] Args(TempFolder folder, string shot, int frames) =>
        ["--scene", PopUpDemoScene.NAME, "--frames", frames.ToString(), "--size", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", folder.File("data")];

    [Fact]
    public void The_information_pop_up_shows_its_card_text_and_button_over_a_dimmed_backdrop()
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        string shot = folder.File("shown.png");
        var (code, stderr, _) = DesktopProgram.Run(Args(folder, shot, 60));
        Assert.True(code == 0, string.Join('\n', stderr));
        Assert.Empty(GameLog.Errors(folder.File("data")));

        var image = Load(shot);
        Assert.True(Share(image, 0.15f, 0.37f, 0.85f, 0.42f, IsCard) > 0.9f, "no card in the middle");
        Assert.True(Share(image, 0.2f, 0.435f, 0.8f, 0.46f, IsInk) > 0.05f, "no body text on the card");
        Assert.True(Share(image, 0.35f, 0.525f, 0.45f, 0.56f, IsGreen) > 0.6f, "no OK button on the card");
        Assert.True(Share(image, 0f, 0f, 1f, 0.2f, IsSky) < 0.01f, "the backdrop is not dimmed");
    }

    [Fact]
    public void A_click_on_the_button_closes_the_pop_up_and_calls_back()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string shot = folder.File("closed.png");
        using var program = DesktopProgram.Start(Args(folder, shot, 100000));
        string window = Xdotool.Run(Wait, "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "Tug of War")
            .Split('\n')[0];
        program.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal), "open window", Wait);

        // Let the card finish popping in, then press its button.
        Thread.Sleep(1000);
        Xdotool.Run(Wait, "mousemove", "--window", window, ButtonX.ToString(), ButtonY.ToString());
        Xdotool.Run(Wait, "click", "1");
        program.WaitForStderr(line => line == "info: " + PopUpDemo.CLOSED_LINE, "closed call-back", Wait);
        Thread.Sleep(500);
        program.Terminate();
        int code = program.WaitForExit(Wait);
        Assert.True(code == 0, string.Join('\n', program.Stderr));

        var image = Load(shot);
        Assert.True(Share(image, 0.15f, 0.37f, 0.85f, 0.42f, IsCard) < 0.05f, "the card is still there");
        Assert.True(Share(image, 0.35f, 0.525f, 0.45f, 0.56f, IsGreen) < 0.05f, "the button is still there");
        Assert.True(Share(image, 0f, 0f, 1f, 0.2f, IsSky) > 0.9f, "the backdrop is still dimmed");
    }

    private static bool IsCard(byte r, byte g, byte b) => r > 225 && g > 225 && b > 225;

    // The dark blue-grey of the pop-up's lettering.
    private static bool IsInk(byte r, byte g, byte b) => r < 110 && g < 120 && b < 150 && b > r;

    private static bool IsGreen(byte r, byte g, byte b) => g > 150 && r < 120 && b < 150;

    // The top of the backdrop's sky, undimmed.
    private static bool IsSky(byte r, byte g, byte b) => b > 200 && g > 150;

}
