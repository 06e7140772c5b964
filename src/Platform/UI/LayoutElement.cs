namespace Platform.UI;

/// <summary>Sizes a layout group gives this element when it controls its children's size; negative leaves one unset.</summary>
public sealed class LayoutElement : Behaviour
{
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Left out of the layout altogether.</summary>
    public bool IgnoreLayout { get; set; }
}
