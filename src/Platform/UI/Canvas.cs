using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The root of a screen-space UI tree. Its rectangle covers the screen (or, with
/// <see cref="MatchCameraViewport"/>, the main camera's pixel viewport) in canvas units, and its transform
/// maps canvas units to screen pixels, so world positions under a canvas are pixels, origin lower-left.
/// Canvases draw in <see cref="SortOrder"/>, lowest first; a canvas inside another canvas's tree is part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Rect _appliedPixelRect;
    private float _appliedScale;
    private bool _matchCameraViewport;
    private float _textScale = 1f;
    private readonly List<UIText> _texts = [];
    private readonly List<VerticalLayoutGroup> _groups = [];

    /// <summary>Higher draws later, on top, and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Cover the main camera's viewport instead of the whole screen, so UI lines up with a letterboxed scene.</summary>
    public bool MatchCameraViewport
    {
        get => _matchCameraViewport;
        set
        {
            _matchCameraViewport = value;
            UpdateRootRect();
        }
    }

    /// <summary>
    /// Multiplies the size of every caption under this canvas, for players who read larger text; a caption
    /// shrinks to fit its rectangle as it always does (best fit), never below its own minimum. Set on a root
    /// canvas; captions made under it later take it too.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set
        {
            value = float.IsFinite(value) && value > 0f ? value : 1f;
            if (value == _textScale)
            {
                return;
            }

            _textScale = value;
            SceneObject.GetComponentsInChildren(_texts, includeInactive: true);
            for (int i = 0; i < _texts.Count; i++)
            {
                _texts[i].TextScaleChanged();
            }

            SceneObject.GetComponentsInChildren(_groups, includeInactive: true);
            for (int i = 0; i < _groups.Count; i++)
            {
                _groups[i].SetLayoutDirty();
            }

            _texts.Clear();
            _groups.Clear();
        }
    }

    /// <summary>The text scale of the root canvas above a UI object, 1 outside any canvas.</summary>
    public static float TextScaleAbove(Transform transform)
    {
        float scale = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
            {
                scale = canvas._textScale;
            }
        }

        return scale;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => _appliedScale > 0f ? _appliedScale : 1f;

    /// <summary>The screen pixels the canvas covers.</summary>
    public Rect PixelRect => _appliedPixelRect;

    public RectTransform RectTransform => SceneObject.RectTransform;

    /// <summary>False for a canvas placed inside another canvas's tree.</summary>
    internal bool IsRootCanvas
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null || parent.SceneObject.GetComponentInParent<Canvas>() is null;
        }
    }

    /// <summary>Brings every canvas and layout group up to date now, for code that reads rectangles right after building them.</summary>
    public static void ForceUpdateCanvases() => UiRegistry.Current.Prepare();

    internal override void OnEngineAwake()
    {
        var registry = UiRegistry.Current;
        registry.Canvases.Add(this);
        UpdateRootRect();
    }

    internal override void OnEngineDestroy() => UiRegistry.Current.Canvases.Remove(this);

    /// <summary>Fits the root rectangle to the screen or viewport; only a change touches the layout.</summary>
    internal void UpdateRootRect()
    {
        if (!IsAwake || IsDestroyed || !IsRootCanvas)
        {
            return;
        }

        var pixelRect = new Rect(0f, 0f, Screen.Width, Screen.Height);
        if (_matchCameraViewport && Camera.Main is { } camera)
        {
            pixelRect = camera.PixelRect;
        }

        var scaler = SceneObject.GetComponent<CanvasScaler>();
        float scale = scaler is not null ? scaler.ComputeScale(pixelRect.Size) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            scale = 1f;
        }

        if (pixelRect == _appliedPixelRect && scale == _appliedScale)
        {
            return;
        }

        _appliedPixelRect = pixelRect;
        _appliedScale = scale;
        var rect = RectTransform;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = new Vector3(scale, scale, 1f);
        rect.LocalPosition = new Vector3(pixelRect.Center, 0f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = pixelRect.Size / scale;
    }
}
