using Platform.Rendering;
using Platform.UI;

namespace TBCore.UI;

/// <summary>Fits a canvas into the screen's safe area (phones with notches and bars) and gives it its background.</summary>
public sealed class TobrinCanvas : Behaviour
{
    internal Canvas? m_canvas;
    internal UIImage? m_backgroundImage;
    internal Sprite? m_bgSprite;
    internal bool m_useTopSafeArea = true;
    internal bool m_useBottomSafeArea = true;
    // The design names this field.
#pragma warning disable IDE1006
    internal RectTransform? rect;
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (m_canvas is not null)
        {
            rect = m_canvas.RectTransform;
        }

        if (m_backgroundImage is not null)
        {
            if (m_bgSprite is not null)
            {
                m_backgroundImage.Sprite = m_bgSprite;
            }
            else
            {
                m_backgroundImage.SceneObject.SetActive(false);
            }
        }

        UpdateSafeArea();
        Screen.SizeChanged += UpdateSafeArea;
    }

    protected override void OnDestroy() => Screen.SizeChanged -= UpdateSafeArea;

    /// <summary>Only a bottom inset moves the edges; a screen without one keeps the canvas whole.</summary>
    public void UpdateSafeArea()
    {
        if (rect is null)
        {
            return;
        }

        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var safe = Screen.SafeArea;
        float screenHeight = Screen.Height;
        float height = rect.Rect.Height;
        if (safe.Y <= 0f)
        {
            return;
        }

        if (m_useBottomSafeArea)
        {
            rect.OffsetMin = new Vector2(0f, safe.Y / screenHeight * height);
        }

        if (m_useTopSafeArea)
        {
            rect.OffsetMax = new Vector2(0f, (safe.Y + safe.Height) / screenHeight * height - height);
        }
    }
}
