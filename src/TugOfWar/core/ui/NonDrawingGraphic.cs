using Platform.UI;

namespace TBCore.UI;

/// <summary>A graphic that draws nothing: an invisible target for presses, such as the tap area.</summary>
public sealed class NonDrawingGraphic : Graphic
{
    protected override void PopulateMesh(UiMesh mesh, float canvasScale) => mesh.Clear();
}
