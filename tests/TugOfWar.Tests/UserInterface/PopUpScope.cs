/*
 * Builds the world the pop-up tests run in. The constructor starts the host, creates the canvas,
 * then passes this object as the delegate to a core UI and a network settings manager and
 * registers both with the Umbrella facade. From then on, code that asks the delegate for a canvas
 * or a template gets the answers given here. Disposing the scope disposes the host.
 */
using Platform.Animation;
using Platform.Hosting;
using Platform.UI;
using TBCore;
using TBCore.UI;

namespace TugOfWar.Tests.UserInterface;

/// <summary>
/// A headless world with the core UI behind the facade: a pop-up canvas, a plain pop-up template and one that
/// closes through a one-second "Outro".
/// </summary>
public sealed class PopUpScope : IDisposable, TBCore.CoreUI.IDelegate
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames add up to one second without
    /// rounding.
    /// </summary>
    public const float FRAME = 0.125f;

    public PopUpScope(bool withCanvas = true)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { FrameTime = FRAME });
        var canvasObject = SceneObject.CreateUI("Pop-up Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        m_withCanvas = withCanvas;
        var coreUI = new TBCore.CoreUI();
        coreUI.Initialise(this);
        var network = new NetworkSettingsManager();
        network.Initialise(this);
        Umbrella.Instance.InitialiseCoreUmbrella(null, null, null, new LocalPushNotification(), coreUI, network);
    }

    /// <summary>
    /// The canvas object is created either way; this flag only decides whether the delegate admits
    /// to having it.
    /// </summary>
    private readonly bool m_withCanvas;

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Template Plain { get; } = new("Plain", static () =>
    {
        var root = SceneObject.CreateUI("Plain");
        root.AddComponent<TestPopUp>();
        return root;
    });

    public Template Animated { get; } = new("Animated", static () =>
    {
        var root = SceneObject.CreateUI("Animated");
        var controller = new AnimatorController("Animated");
        controller.AddState("Idle", null);
        // The curve takes the X scale from 1 at 0 s to 0 at 1 s, which is eight frames of FRAME.
        controller.AddState(PopUpBase.ANIM_OUTRO, new AnimationClip("Outro").SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0f, 1f, 1f, 0f)), loop: false);
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<UIAnimator>().AddState(PopUpBase.ANIM_OUTRO);
        root.AddComponent<TestPopUp>();
        return root;
    });

    public Template Connection { get; } = new("Connection", static () =>
    {
        var root = SceneObject.CreateUI("Connection");
        root.AddComponent<PopUpForceConnection>();
        return root;
    });

    /// <summary>
    /// Stays null until a test sets it, and GetInfoPopUp returns whatever it holds at the time of
    /// the call.
    /// </summary>
    public Template? Info { get; set; }

    public Template? GetInfoPopUp() => Info;

    public Template? GetForceConnectionPopUp() => Connection;

    Canvas? TBCore.CoreUI.IDelegate.GetCanvas() => m_withCanvas ? Canvas : null;

    public void Dispose() => Host.Dispose();

    public sealed class TestPopUp : PopUpBase;
}
