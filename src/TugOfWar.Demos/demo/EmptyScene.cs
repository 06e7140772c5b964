using Platform.Rendering;

/// <summary>A camera and nothing else: the floor for frame-time comparisons.</summary>
public static class EmptyScene
{
    public const string NAME = "empty";

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
    }
}
