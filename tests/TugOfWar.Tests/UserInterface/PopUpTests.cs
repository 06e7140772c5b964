/*
 * Checks how pop-ups are shown, counted and closed, through the static entry points of PopUpBase
 * and the Umbrella facade. Each test shows templates from its PopUpScope, triggers a close by
 * call, back button or restored network, and steps the host so that pending destruction and timed
 * checks take effect. Two things are watched separately: the closed callback, counted in m_closed,
 * and the active count, which drops only once the object is destroyed.
 */
using TBCore;
using TBCore.Events;
using TBCore.UI;

namespace TugOfWar.Tests.UserInterface;

public sealed class PopUpTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the event
    /// handlers are added. The test runner makes a new instance per test, which gives each one a
    /// new scope, an empty event list and a zero counter.
    /// </summary>
    private readonly PopUpScope m_scope = new();
    private readonly List<string> m_events = [];
    private int m_closed;

    public PopUpTests()
    {
        UIEvents.PopUpShown += n => m_events.Add($"shown {n}");
        UIEvents.PopUpClosed += n => m_events.Add($"closed {n}");
    }

    public void Dispose() => m_scope.Dispose();

    private void Closed() => m_closed++;

    [Fact]
    public void A_pop_up_is_drawn_on_top_of_the_canvas_and_counted_until_it_is_destroyed()
    {
        var first = PopUpBase.ShowPopup<PopUpScope.TestPopUp>(m_scope.Plain)!;
        var second = PopUpBase.ShowPopup<PopUpScope.TestPopUp>(m_scope.Animated)!;
        Assert.Same(m_scope.Canvas.Transform, second.Transform.Parent);
        // The last sibling is drawn last, so this index means the second pop-up lies over
        // everything else on the canvas.
        Assert.Equal(m_scope.Canvas.Transform.ChildCount - 1, second.Transform.GetSiblingIndex());
        Assert.Equal(2, PopUpBase.NumPopupsActive());

        // Close only starts the removal: the count is still 2 right after it and falls to 1 with
        // the next frame, when the object is destroyed.
        first.Close();
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        m_scope.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        Assert.True(PopUpBase.IsTherePopupActive());
        Assert.Equal(["shown 1", "shown 2", "closed 1"], m_events);
    }

    [Fact]
    public void Without_a_canvas_or_without_the_component_nothing_is_counted()
    {
        // Creating this scope registers its own core UI with the facade, so the calls below meet a
        // delegate whose canvas is null. The Connection template also carries a
        // PopUpForceConnection and no TestPopUp, the type asked for.
        using var bare = new PopUpScope(withCanvas: false);
        Assert.Null(PopUpBase.ShowPopup<PopUpScope.TestPopUp>(bare.Plain));
        Assert.Null(PopUpBase.ShowPopup<PopUpScope.TestPopUp>(bare.Connection));
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void A_template_path_that_names_nothing_is_an_error_naming_the_path()
    {
        var e = Assert.Throws<Platform.ResourceNotFoundException>(() => PopUpBase.ShowPopup<PopUpScope.TestPopUp>("Prefabs/Popups/Nowhere"));
        Assert.Contains("Prefabs/Popups/Nowhere", e.Message);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Closing_without_an_outro_calls_back_and_removes_the_pop_up_in_the_same_frame()
    {
        var popUp = PopUpBase.ShowPopup<PopUpScope.TestPopUp>(m_scope.Plain, Closed)!;
        popUp.OnClosedPopUpPressed();
        // The callback has already run inside the call, before any frame is stepped; the
        // destruction needs the step that follows.
        Assert.Equal(1, m_closed);
        m_scope.Host.Step();
        Assert.True(popUp.IsDestroyed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Closing_with_an_outro_calls_back_when_the_animator_reports_it_finished()
    {
        var popUp = PopUpBase.ShowPopup<PopUpScope.TestPopUp>(m_scope.Animated, Closed)!;
        m_scope.Host.Step();
        popUp.Close();
        // Six frames of 0.125 s cover 0.75 s of the one-second outro, so neither the callback nor
        // the destruction may have happened yet.
        m_scope.Host.StepSeconds(0.75f);
        Assert.Equal(0, m_closed);
        Assert.False(popUp.IsDestroyed);

        int frames = m_scope.Host.StepUntil(() => m_closed > 0, 20, "the closed callback");
        // About 0.25 s, or two frames, of the outro remain; the range leaves a little room for the
        // frames in which the state change and its end are noticed.
        Assert.InRange(frames, 1, 4);
        m_scope.Host.Step();
        Assert.True(popUp.IsDestroyed);
        Assert.Equal(1, m_closed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void The_back_button_closes_the_only_pop_up_but_neither_of_two()
    {
        var first = PopUpBase.ShowPopup<PopUpScope.TestPopUp>(m_scope.Plain, Closed)!;
        var second = PopUpBase.ShowPopup<PopUpScope.TestPopUp>(m_scope.Plain, Closed)!;
        // With two pop-ups open the press is ignored, so the shared counter stays at 0. Closing
        // the second by hand makes it 1, and the next press closes the remaining one and makes it
        // 2.
        CoreEvents.SendSystemBackPressed();
        m_scope.Host.Step();
        Assert.Equal(0, m_closed);
        Assert.Equal(2, PopUpBase.NumPopupsActive());

        second.Close();
        m_scope.Host.Step();
        CoreEvents.SendSystemBackPressed();
        m_scope.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, m_closed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());

        // A closed pop-up no longer listens.
        CoreEvents.SendSystemBackPressed();
        Assert.Equal(2, m_closed);
    }

    [Fact]
    public void The_back_button_never_closes_the_connection_pop_up()
    {
        // Set before the pop-up is shown, because a reachable network would let its own check
        // close it and hide what the back button does. The three seconds stepped below span
        // several of those checks.
        m_scope.Host.World.App.InternetReachability = NetworkReachability.NotReachable;
        var popUp = PopUpBase.ShowPopup<PopUpForceConnection>(m_scope.Connection, Closed)!;
        CoreEvents.SendSystemBackPressed();
        m_scope.Host.StepSeconds(3f);
        Assert.False(popUp.IsDestroyed);
        Assert.Equal(0, m_closed);
    }

    [Fact]
    public void The_connection_pop_up_checks_once_a_second_and_closes_when_the_internet_is_back()
    {
        var app = m_scope.Host.World.App;
        app.InternetReachability = NetworkReachability.NotReachable;
        var popUp = PopUpBase.ShowPopup<PopUpForceConnection>(m_scope.Connection, Closed)!;
        m_scope.Host.StepSeconds(1f);
        Assert.Equal(0, m_closed);

        // Back just after a check: the pop-up waits for the next one, a second later.
        app.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // This is 0.875 s, or seven frames, after the check at one second. The single step that
        // follows completes the second and brings the next check.
        m_scope.Host.StepSeconds(1f - PopUpScope.FRAME);
        Assert.Equal(0, m_closed);
        m_scope.Host.Step();
        Assert.Equal(1, m_closed);
        m_scope.Host.Step();
        Assert.True(popUp.IsDestroyed);
    }

    [Fact]
    public void The_information_pop_up_shows_the_given_text_or_keeps_its_own()
    {
        GameContent.RegisterAll();
        // The content must be registered before the path can be loaded, and Info must be set
        // before ShowPopUpInfo, since the delegate hands out this property.
        m_scope.Info = Platform.Resources.LoadTemplate(PopUpTemplates.INFO);
        Umbrella.Instance.Core!.ShowPopUpInfo(Closed, "Saved on this device");
        // An empty text leaves the body text of the template in place, and a null callback is
        // accepted.
        Umbrella.Instance.Core!.ShowPopUpInfo(null, "");
        var popUps = new List<PopUpInfo>();
        m_scope.Canvas.SceneObject.GetComponentsInChildren(popUps);
        Assert.Equal(2, popUps.Count);
        Assert.Equal("Saved on this device", popUps[0].m_bodyText!.Text);
        Assert.Equal("Something went wrong. Please try again.", popUps[1].m_bodyText!.Text);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Offline_the_connection_check_still_lets_the_game_play_and_shows_nothing()
    {
        m_scope.Host.World.App.InternetReachability = NetworkReachability.NotReachable;
        Assert.True(Umbrella.Instance.Core!.IsAirplaneMode());
        // The scope still offers its connection template to this manager, so a count of zero shows
        // that CheckCanPlay did not open it.
        var network = new NetworkSettingsManager();
        network.Initialise(m_scope);
        Assert.True(network.CheckCanPlay());
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }
}
