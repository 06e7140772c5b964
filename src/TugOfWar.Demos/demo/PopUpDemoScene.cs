/*
 * Assembles the objects for the pop-up demo and wires them by hand, since the references between
 * components are plain fields that Build must fill. Components are created first and linked
 * afterwards, and the camera, canvas and demo objects are left inactive while the bootstrap object
 * stays active. Once the demo object runs, PopUpDemo's Start asks the core to show MESSAGE.
 */
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;
using TBAudio.Interface;
using TBCore;
using TBCore.Interface;

/// <summary>
/// The framework's information pop-up on a plain backdrop, brought up by the real start-up sequence, for
/// looking at it and closing it by hand. The game itself never opens this pop-up.
/// </summary>
public static class PopUpDemoScene
{
    public const string NAME = "popup-demo";

    public const string MESSAGE = "Your progress is saved on this device.";

    public static void Build()
    {
        var bootstrapObject = new SceneObject("Bootstrap");
        var coreUI = bootstrapObject.AddComponent<CoreUIInterface>();
        var saveData = bootstrapObject.AddComponent<ProjectSaveDataInterface>();
        var audio = bootstrapObject.AddComponent<AudioInterface>();
        audio.ConfigureFromAssets();
        var bootstrap = bootstrapObject.AddComponent<Bootstrap>();
        bootstrap.m_logChannels = typeof(SharedSystems.Systems);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        camera.BackgroundColor = Color.FromHex("#E8F7FF");
        camera.BackgroundTopColor = Color.FromHex("#8FD3FF");

        var canvasObject = SceneObject.CreateUI("Pop-up Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = GameIdentity.ReferenceResolution;
        // Halfway between matching width (0) and height (1), so both count equally in the scale.
        scaler.MatchWidthOrHeight = 0.5f;

        var demo = new SceneObject("Pop-up Demo");
        demo.AddComponent<PopUpDemo>();

        // Linked only here because the canvas did not exist yet when coreUI was added.
        coreUI.m_canvas = canvas;
        coreUI.m_templateInfoPopUp = Resources.LoadTemplate(PopUpTemplates.INFO);
        coreUI.m_templateForceConnectionPopUp = Resources.LoadTemplate(PopUpTemplates.FORCE_CONNECTION);
        bootstrap.m_coreUIInterface = coreUI;
        bootstrap.m_saveDataInterface = saveData;
        bootstrap.m_audioInterface = audio;
        bootstrap.m_sceneExecutionOrder = [cameraObject, canvasObject, demo];
        // PopUpDemo's Start uses the core, so it must not run before start-up has made one; an
        // inactive object does not start. The bootstrap object is not in the list and stays
        // active.
        foreach (var obj in bootstrap.m_sceneExecutionOrder)
        {
            obj.SetActive(false);
        }
    }
}
