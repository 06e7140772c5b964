using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Moves and sizes its rectangle between two places a designer made for it: the one it was built with, for
/// text at its own size, and <see cref="LargePosition"/>/<see cref="LargeSize"/> for text at
/// <see cref="LargeTextScale"/>, in step with the canvas's text scale (in between for a scale in between). With
/// a layout element beside it, the preferred height follows too, so a stack lays its rows out again.
/// </summary>
public sealed class ScaledLayout : Behaviour
{
    private Vector2 _position;
    private Vector2 _size;
    private float _height = -1f;
    private float _applied = -1f;

    /// <summary>The text scale the large place is made for.</summary>
    public float LargeTextScale { get; set; } = 1.5f;

    public Vector2 LargePosition { get; set; }

    public Vector2 LargeSize { get; set; }

    /// <summary>The layout element's preferred height at the large text scale; negative leaves it alone.</summary>
    public float LargeHeight { get; set; } = -1f;

    /// <summary>Off for a rectangle a layout group places: then only the preferred height follows the text.</summary>
    public bool PlacesRect { get; set; } = true;

    protected internal override void Awake()
    {
        var rect = SceneObject.RectTransform;
        _position = rect.AnchoredPosition;
        _size = rect.SizeDelta;
        _height = SceneObject.GetComponent<LayoutElement>()?.PreferredHeight ?? -1f;
    }

    protected internal override void Update() => Apply();

    /// <summary>Places the rectangle for the canvas's text scale now.</summary>
    public void Apply()
    {
        float scale = Canvas.TextScaleAbove(Transform);
        float t = LargeTextScale > 1f ? Math.Clamp((scale - 1f) / (LargeTextScale - 1f), 0f, 1f) : 0f;
        if (t == _applied)
        {
            return;
        }

        _applied = t;
        if (PlacesRect)
        {
            var rect = SceneObject.RectTransform;
            rect.AnchoredPosition = Vector2.Lerp(_position, LargePosition, t);
            rect.SizeDelta = Vector2.Lerp(_size, LargeSize, t);
        }

        if (LargeHeight >= 0f && _height >= 0f && SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredHeight = _height + (LargeHeight - _height) * t;
        }
    }
}
