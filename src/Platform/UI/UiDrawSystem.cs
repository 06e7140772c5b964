using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Fills the UI draw list at the end of every frame: canvases by sort order, each tree parents before
/// children and earlier siblings before later ones, with canvas-group opacity applied.
/// </summary>
internal sealed class UiDrawSystem(UiRegistry registry, RenderRegistry rendering)
{
    public void Run()
    {
        registry.Prepare();
        var list = rendering.Ui;
        list.Clear();
        var canvases = registry.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            Draw(list, canvas.Transform, 1f, canvas.ScaleFactor);
        }

        list.Finish();
    }

    private static void Draw(DrawList2D list, Transform node, float alpha, float scale)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        if (alpha <= 0f)
        {
            return;
        }

        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.ComponentAt(i) is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                graphic.Emit(list, alpha, scale);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Draw(list, node.GetChild(i), alpha, scale);
        }
    }
}
