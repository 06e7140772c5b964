using Platform.UI;

namespace TugOfWar.Tests.Widgets;

/// <summary>Widgets made the way a layout makes them: set up while inactive, then shown.</summary>
internal static class WidgetKit
{
    /// <summary>A widget on a fresh UI object whose fields are set before it wakes.</summary>
    public static T Make<T>(Action<T>? layout = null, string name = "Widget")
        where T : Behaviour, new()
    {
        var obj = SceneObject.CreateUI(name);
        obj.SetActive(false);
        var widget = obj.AddComponent<T>();
        layout?.Invoke(widget);
        obj.SetActive(true);
        return widget;
    }

    public static UIText Text(string name = "Caption") => SceneObject.CreateUI(name).AddComponent<UIText>();

    public static UIImage Image(string name = "Image") => SceneObject.CreateUI(name).AddComponent<UIImage>();

    /// <summary>Steps frames one count-up step long each and reads the shown value after each, until it stops moving.</summary>
    public static List<long> Counts(HeadlessHost host, Func<long> shown, int maxSteps = 100)
    {
        var seen = new List<long>();
        for (int i = 0; i < maxSteps; i++)
        {
            long before = shown();
            host.Step(0.05f);
            if (shown() == before)
            {
                return seen;
            }

            seen.Add(shown());
        }

        return seen;
    }
}
