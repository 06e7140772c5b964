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
            var emitter = new Emitter(list);
            Walk(canvas.Transform, 1f, canvas.ScaleFactor, ref emitter);
        }

        list.Finish();
    }

    /// <summary>What a walk of a canvas tree does with each graphic that draws.</summary>
    internal interface IGraphicVisitor
    {
        void Visit(Graphic graphic, float alpha, float scale);
    }

    /// <summary>
    /// Every graphic of the tree that draws, in draw order (parents before children, earlier siblings first),
    /// with its canvas-group opacity; a struct visitor keeps the per-frame walk free of allocation.
    /// </summary>
    internal static void Walk<TVisitor>(Transform node, float alpha, float scale, ref TVisitor visitor)
        where TVisitor : struct, IGraphicVisitor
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
                visitor.Visit(graphic, alpha, scale);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), alpha, scale, ref visitor);
        }
    }

    private struct Emitter(DrawList2D list) : IGraphicVisitor
    {
        public readonly void Visit(Graphic graphic, float alpha, float scale)
        {
            // One item a graphic, so a frame can be told from the last graphic by graphic.
            list.BeginItem();
            graphic.Emit(list, alpha, scale);
            list.EndItem();
        }
    }
}
