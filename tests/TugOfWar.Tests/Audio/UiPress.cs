using Platform.UI;

namespace TugOfWar.Tests.Audio;

/// <summary>A canvas with one button in the middle of the screen, and the screen point that presses it.</summary>
public static class UiPress
{
    public static (SceneObject Button, Vector2 Centre, Vector2 Empty) Make(string tag = "Untagged")
    {
        var root = SceneObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var button = SceneObject.CreateUI("Button");
        button.Transform.SetParent(root.Transform, worldPositionStays: false);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 150), Vector2.Zero);
        button.AddComponent<UIImage>();
        button.AddComponent<Button>();
        button.Tag = tag;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.Same(button, EventSystem.Current.Raycast(centre)?.SceneObject);
        return (button, centre, new Vector2(10, 10));
    }
}
