using System.Numerics;

namespace Platform.UI;

/// <summary>How a canvas scaler picks the canvas's scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scale so the reference resolution maps onto the screen, blending width and height by the match factor.</summary>
    ScaleWithScreenSize,
}

/// <summary>Sets the scale of the canvas on the same object, so layouts made for one resolution fit every screen.</summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    // A plain default; a game sets the size its own layouts were made for.
    private Vector2 _referenceResolution = new(800f, 600f);
    private float _matchWidthOrHeight;
    private float _scaleFactor = 1f;

    public CanvasScaleMode ScaleMode
    {
        get => _mode;
        set => Set(ref _mode, value);
    }

    /// <summary>The resolution the layout was made for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"Reference resolution {value} must be positive");
            }

            Set(ref _referenceResolution, value);
        }
    }

    /// <summary>0 matches the width, 1 the height, between blends the two on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => Set(ref _matchWidthOrHeight, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => Set(ref _scaleFactor, value);
    }

    /// <summary>The scale for a canvas of this many pixels.</summary>
    public float ComputeScale(Vector2 pixelSize)
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }

        // A log-scale blend keeps the result between the two ratios however far apart they are.
        float logWidth = MathF.Log2(pixelSize.X / _referenceResolution.X);
        float logHeight = MathF.Log2(pixelSize.Y / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        if (IsAwake && !IsDestroyed)
        {
            SceneObject.GetComponent<Canvas>()?.UpdateRootRect();
        }
    }
}
